/*
 * Extracts the option names from the --help text and from the man page source with one regular
 * expression each, and compares the two sets. Both sets are sorted ordinally, so the joined
 * strings are equal exactly when the sets are. The completion test uses HelpOptions as its
 * reference too.
 */
using System.Text.RegularExpressions;
using SpiritLevel.Desktop;

namespace SpiritLevel.Tests.App;

/// <summary>The man page describes the options --help lists, no more and no fewer.</summary>
public partial class ManualPageTests
{
    public static string ManualPage => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Packaging", "spirit-level.1"));

    /// <summary>The options the help describes: those that begin one of its lines.</summary>
    public static SortedSet<string> HelpOptions() =>
        new(Options.Usage.Split('\n').Select(l => OptionsAtStart().Match(l)).Where(m => m.Success)
            .SelectMany(m => m.Groups["option"].Captures.Select(c => c.Value)), StringComparer.Ordinal);

    /// <summary>The options the man page describes: those in the tag line of an indented paragraph.</summary>
    private static SortedSet<string> ManualOptions()
    {
        string[] lines = ManualPage.Split('\n');
        var options = new SortedSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length; i++)
        {
            // A tag is the line right after .TP, which is why the loop starts at 1; options named
            // in running text are not counted.
            if (lines[i - 1].Trim() != ".TP" || !lines[i].StartsWith(".B", StringComparison.Ordinal)) continue;
            // The page writes hyphens as \-, so they are unescaped first: a tag with \-V and
            // \-\-version gives -V and --version.
            foreach (Match m in ManualOption().Matches(lines[i].Replace("\\-", "-"))) options.Add(m.Value);
        }
        return options;
    }

    [Fact]
    public void The_man_page_and_the_help_list_the_same_options()
    {
        var help = HelpOptions();
        var manual = ManualOptions();
        Assert.Contains("--sensor", help);
        Assert.Contains("-V", help);
        Assert.Equal(string.Join(' ', help), string.Join(' ', manual));
    }

    [Theory]
    [InlineData("NAME")]
    [InlineData("SYNOPSIS")]
    [InlineData("DESCRIPTION")]
    [InlineData("OPTIONS")]
    [InlineData("FILES")]
    [InlineData("ENVIRONMENT")]
    [InlineData("EXIT STATUS")]
    [InlineData("EXAMPLES")]
    public void The_man_page_has_the_usual_sections(string section) =>
        Assert.Contains($"\n.SH {section}\n", ManualPage);

    [Fact]
    public void The_exit_codes_in_the_man_page_are_the_programs()
    {
        // Cut at the heading so that a tag in an earlier section cannot satisfy the check.
        string status = ManualPage[ManualPage.IndexOf(".SH EXIT STATUS", StringComparison.Ordinal)..];
        foreach (int code in new[] { Cli.Ok, Cli.Failed, Cli.BadInput }) Assert.Contains($".TP\n.B {code}\n", status);
    }

    /// <summary>
    /// Both groups share one name, so a line with "-V, --version" gives two captures of "option". A
    /// short option counts just when a long one follows it.
    /// </summary>
    [GeneratedRegex(@"^\s+(?:(?<option>-[A-Za-z]), )?(?<option>--[a-z][a-z-]*)")]
    private static partial Regex OptionsAtStart();

    /// <summary>
    /// The lookbehind keeps a hyphen inside a word from starting an option: "face-up" does not
    /// yield "-up".
    /// </summary>
    [GeneratedRegex(@"(?<![\w-])--?[A-Za-z][a-z-]*")]
    private static partial Regex ManualOption();
}
