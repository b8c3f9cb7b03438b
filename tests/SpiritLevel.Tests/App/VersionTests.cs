using System.Reflection;
using System.Text.Json;
using SpiritLevel.Desktop;

namespace SpiritLevel.Tests.App;

/// <summary>The version is set once in the build; the command line and the settings' About section show that one.</summary>
public class VersionTests
{
    // the tests are built from the same build files as the app, so they carry the same version
    private static readonly string BuildVersion =
        typeof(VersionTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    [Theory]
    [InlineData("--version")]
    [InlineData("-V")]
    public void The_version_option_prints_the_build_version_and_the_licence_and_runs_nothing(string option)
    {
        var output = new StringWriter();
        int code = Cli.Run([option], output, new StringWriter());
        Assert.Equal(0, code);
        string[] lines = output.ToString().Split('\n');
        Assert.Equal($"spirit-level {BuildVersion}", lines[0]);
        Assert.Contains("Licence GPL-3.0-or-later", lines[1]);
        Assert.Matches(@"^\d+\.\d+\.\d+", BuildVersion);
    }

    [Fact]
    public void The_release_notes_begin_with_this_version_and_a_date()
    {
        string news = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Packaging", "NEWS.md"));
        var first = System.Text.RegularExpressions.Regex.Match(news, @"^## (\S+) \((\d{4}-\d{2}-\d{2})\)$", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(first.Success, "NEWS.md has no release heading");
        Assert.Equal(BuildVersion, first.Groups[1].Value);
        Assert.True(DateOnly.TryParseExact(first.Groups[2].Value, "yyyy-MM-dd", out _), first.Groups[2].Value);
        Assert.Matches(@"\n- \S", news[first.Index..]);
    }

    [Fact]
    public void The_about_section_of_the_settings_shows_the_name_and_the_build_version()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-version-").FullName;
        try
        {
            string script = Path.Combine(dir, "about.txt");
            File.WriteAllLines(script, ["10 press OptionCanvas/SettingsButtonPanel"]);
            string dump = Path.Combine(dir, "dump.json");
            int code = Cli.Run(["--headless", "--frames", "30", "--sensor", "sim", "--lang", "en", "--data-dir", dir, "--script", script, "--dump", dump],
                new StringWriter(), new StringWriter());
            Assert.Equal(0, code);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var label = doc.RootElement.GetProperty("objects").EnumerateArray()
                .Single(o => o.GetProperty("path").GetString()!.EndsWith("/Content/VersionLabel", StringComparison.Ordinal));
            Assert.True(label.GetProperty("active").GetBoolean());
            Assert.Equal($"Spirit Level {BuildVersion}", label.GetProperty("text").GetString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
