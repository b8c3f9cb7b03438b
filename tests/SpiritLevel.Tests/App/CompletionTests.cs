using System.Diagnostics;
using SpiritLevel.Desktop;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.App;

/// <summary>Runs only where bash and its completion framework are installed; skipped, saying why, elsewhere.</summary>
public sealed class BashCompletionTheoryAttribute : TheoryAttribute
{
    public BashCompletionTheoryAttribute()
    {
        if (CompletionTests.Framework is null) Skip = "needs bash and bash-completion on Linux";
    }
}

/// <summary>The bash completion loads in bash and offers the options of --help and the values of the options that take words.</summary>
public class CompletionTests
{
    private static readonly string Script = Path.Combine(AppContext.BaseDirectory, "Packaging", "spirit-level.bash-completion");

    /// <summary>bash-completion's main script, where the distributions put it; null without bash or it.</summary>
    public static string? Framework { get; } = FindFramework();

    private static string? FindFramework()
    {
        if (!OperatingSystem.IsLinux() || new ToolFactAttribute("bash").Skip is not null) return null;
        return new[] { "/usr/share/bash-completion/bash_completion", "/etc/bash_completion" }.FirstOrDefault(File.Exists);
    }

    /// <summary>What the completion offers for the words typed so far (the last one being completed), one word a line.</summary>
    private static string[] Complete(params string[] words)
    {
        using var folder = new Sensors.TempFolder();
        string help = folder.File("help.txt");
        File.WriteAllText(help, Options.Usage + "\n");
        // the program itself is a stand-in that prints the real help: the completion reads the options from it
        string driver = $$"""
            source '{{Framework}}'
            source '{{Script}}'
            spirit-level() { cat '{{help}}'; }
            compopt() { :; }
            COMP_WORDS=("$@"); COMP_CWORD=$(($# - 1)); COMP_LINE="$*"; COMP_POINT=${#COMP_LINE}
            _spirit_level spirit-level "${COMP_WORDS[COMP_CWORD]}" "${COMP_WORDS[COMP_CWORD - 1]}"
            printf '%s\n' "${COMPREPLY[@]}"
            """;
        File.WriteAllText(folder.File("driver.sh"), driver);
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder.Path };
        info.ArgumentList.Add(folder.File("driver.sh"));
        foreach (var w in words) info.ArgumentList.Add(w);
        using var bash = Process.Start(info)!;
        var err = bash.StandardError.ReadToEndAsync();
        string output = bash.StandardOutput.ReadToEnd();
        bash.WaitForExit();
        Assert.True(bash.ExitCode == 0, $"bash failed: {err.Result}");
        Assert.True(err.Result == "", $"the completion complained: {err.Result}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [BashCompletionTheory]
    [InlineData("--lang", "", "en es it")]
    [InlineData("--turn-controls", "", "on off")]
    [InlineData("--turn-controls", "of", "off")]
    [InlineData("--quality", "", "auto high fast")]
    [InlineData("--sensor", "", "auto sim const: gamepad iio iio: replay:")]
    [InlineData("--sensor", "re", "replay:")]
    public void The_values_of_an_option_are_offered(string option, string typed, string offered) =>
        Assert.Equal(offered, string.Join(' ', Complete("spirit-level", option, typed)));

    [BashCompletionTheory]
    [InlineData("--lang=", "en es it")]
    [InlineData("--turn-controls=o", "on off")]
    public void The_values_are_offered_after_an_equals_sign_too(string typed, string offered) =>
        Assert.Equal(offered, string.Join(' ', Complete("spirit-level", typed)));

    [BashCompletionTheory]
    [InlineData("--")]
    public void Every_long_option_of_the_help_is_offered(string typed)
    {
        var offered = new SortedSet<string>(Complete("spirit-level", typed), StringComparer.Ordinal);
        var help = ManualPageTests.HelpOptions().Where(o => o.StartsWith("--", StringComparison.Ordinal));
        Assert.Equal(string.Join(' ', help), string.Join(' ', offered));
    }
}
