/*
 * Runs the real install and uninstall shell scripts as child processes and inspects the files they
 * leave behind. The constructor builds a small package tree and an empty home inside one temporary
 * folder, which Dispose removes. Install runs the script from that package, while Uninstall runs
 * the copy that an install put under the prefix, so it needs an earlier install with the same
 * prefix. Without a prefix, the tests expect everything under .local in the test's home.
 * ExecArguments reads the menu entry back independently of the scripts, to prove that their
 * quoting survives awkward paths.
 */
using System.Diagnostics;
using System.Text;
using SpiritLevel.Tests.Sensors;

namespace SpiritLevel.Tests.Packaging;

/// <summary>
/// The tarball's install.sh and uninstall.sh on a package tree of the test's own, in a home of its own: they touch
/// only what is theirs, never write through a link, quote the menu entry's Exec whatever the prefix holds, and take
/// away only what is still as they installed it.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstallerTests : IDisposable
{
    private const string AppId = "org.example.level";
    /// <summary>
    /// Relative to the package root and to the install prefix alike, as is Entry, so one constant
    /// serves both for building the package and for checking the result.
    /// </summary>
    private const string Icon = "share/icons/hicolor/16x16/apps/" + AppId + ".png";
    private const string Entry = "share/applications/" + AppId + ".desktop";

    private readonly TempFolder folder = new();

    public InstallerTests()
    {
        Directory.CreateDirectory(Home);
        Put("lib/spirit-level/spirit-level", "#!/bin/sh\necho \"spirit-level 1.0.0\"\n", executable: true);
        Put("lib/spirit-level/assets/fonts/a.ttf", "a font");
        Put(Icon, "an icon");
        // The template is the real one from the build output, so a change to it is tested together
        // with the scripts.
        string entry = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "packaging", "spirit-level.desktop.in"));
        Put(Entry, entry.Replace("@EXEC@", "spirit-level").Replace("@ID@", AppId));
        foreach (string script in (string[])["install.sh", "uninstall.sh"])
            File.Copy(Path.Combine(AppContext.BaseDirectory, "packaging", script), Path.Combine(Package, script));
        File.WriteAllText(Path.Combine(Package, "VERSION"), "1.0.0\n");
    }

    public void Dispose() => folder.Dispose();

    private string Package => folder.File("pkg");
    private string Home => folder.File("home");
    private string Local => Path.Combine(Home, ".local");

    private void Put(string file, string text, bool executable = false)
    {
        // File names are relative to the package root and may contain folders, which are created
        // on the way.
        string path = Path.Combine(Package, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        // The mode is set explicitly so it does not depend on the umask: the bits spell 755 for
        // executables and 644 for the rest.
        File.SetUnixFileMode(path, executable ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_100_100);
    }

    private (int Code, string Out, string Err) Sh(string script, string? prefix = null)
    {
        var info = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(script);
        // HOME points into the temporary folder, and the two variables below are removed when not
        // wanted, so that values inherited from the developer's session cannot steer the scripts
        // to real files.
        info.Environment["HOME"] = Home;
        info.Environment.Remove("XDG_CACHE_HOME");
        if (prefix is null) info.Environment.Remove("PREFIX");
        else info.Environment["PREFIX"] = prefix;
        using var p = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could deadlock once the child fills the pipe nobody is
        // reading.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.GetAwaiter().GetResult());
    }

    private (int Code, string Out, string Err) Install(string? prefix = null) => Sh(Path.Combine(Package, "install.sh"), prefix);

    /// <summary>
    /// Takes the installed copy under the prefix, not the one in the package, so this also proves
    /// that install put the script there.
    /// </summary>
    private (int Code, string Out, string Err) Uninstall(string? prefix = null) =>
        Sh(Path.Combine(prefix ?? Local, "lib", "spirit-level", "uninstall.sh"), prefix);

    private string Elsewhere(string name, string text)
    {
        string path = folder.File(name);
        File.WriteAllText(path, text);
        return path;
    }

    private void Link(string at, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(at)!);
        File.CreateSymbolicLink(at, target);
    }

    /// <summary>The program an Exec value starts, read back as the desktop entry format says (string escapes, then quoting, then %%).</summary>
    private static string[] ExecArguments(string value)
    {
        // First pass: undo the string escapes of the desktop file. An unknown escape yields the
        // character itself, so two backslashes become one. For example, a dollar sign written with
        // two backslashes before it leaves this pass with one, which the quoting pass then
        // removes.
        var unescaped = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == '\\' && i + 1 < value.Length)
            {
                char next = value[++i];
                unescaped.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => next });
            }
            else unescaped.Append(value[i]);
        }
        // Second pass: split into arguments at spaces outside double quotes. Quoted text is
        // appended to the current argument, so quotes group characters without ending an argument.
        var args = new List<string>();
        var arg = new StringBuilder();
        string text = unescaped.ToString();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"')
            {
                for (i++; i < text.Length && text[i] != '"'; i++)
                {
                    // Inside quotes a backslash only escapes a double quote, backtick, dollar sign
                    // or backslash; before anything else it is kept as a literal character.
                    if (text[i] == '\\' && i + 1 < text.Length && "\"`$\\".Contains(text[i + 1])) i++;
                    arg.Append(text[i]);
                }
                // The inner loop stops either on the closing quote or at the end of the text; the
                // latter means the quote was never closed.
                Assert.True(i < text.Length, $"an unclosed quote in Exec={value}");
            }
            else if (c == ' ') { if (arg.Length > 0) { args.Add(arg.ToString()); arg.Clear(); } }
            else
            {
                // Failing here, instead of accepting the character, is what makes a script that
                // forgets to quote visible to the tests.
                Assert.True("\t\n\"'\\><~|&;$*?#()`".IndexOf(c) < 0, $"a reserved character outside quotes in Exec={value}");
                arg.Append(c);
            }
        }
        // The last argument has no space after it to flush it.
        if (arg.Length > 0) args.Add(arg.ToString());
        // Percent signs are collapsed last, after splitting, because a doubled percent stands for
        // a literal one within an argument.
        return [.. args.Select(a => a.Replace("%%", "%"))];
    }

    /// <summary>
    /// Each name strains a different layer: spaces break word splitting, the ampersand and bar are
    /// special to tools such as sed, and the last name mixes characters that need escaping in the
    /// entry.
    /// </summary>
    public static TheoryData<string> Prefixes => ["plain", "with a space", "a&b", "a|b", "quote\"back\\slash$dollar%percent`tick`"];

    [Theory]
    [MemberData(nameof(Prefixes))]
    public void Any_prefix_gives_a_menu_entry_that_starts_the_program_by_its_full_path_and_uninstalls_to_nothing(string name)
    {
        string prefix = folder.File(name);

        var (code, _, err) = Install(prefix);

        Assert.True(code == 0, err);
        string program = Path.Combine(prefix, "lib", "spirit-level", "spirit-level");
        // Single also fails the test when the entry has no Exec line or more than one.
        string exec = File.ReadAllLines(Path.Combine(prefix, Entry)).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
        // The whole path must come back as one argument; a prefix with an unquoted space would
        // give two.
        Assert.Equal([program], ExecArguments(exec["Exec=".Length..]));
        // An extra check that runs only where the validator is installed at this path; elsewhere
        // the test rests on ExecArguments alone.
        if (File.Exists("/usr/bin/desktop-file-validate"))
        {
            var validate = Process.Start(new ProcessStartInfo("desktop-file-validate", [Path.Combine(prefix, Entry)]) { RedirectStandardOutput = true })!;
            string said = validate.StandardOutput.ReadToEnd();
            validate.WaitForExit();
            Assert.True(validate.ExitCode == 0, said);
        }
        Assert.Equal(program, new FileInfo(Path.Combine(prefix, "bin", "spirit-level")).LinkTarget);

        (code, _, err) = Uninstall(prefix);

        Assert.True(code == 0, err);
        // The prefix folder itself must survive, since listing a missing folder throws, but
        // nothing may be left inside it, not even empty folders.
        Assert.Empty(Directory.GetFileSystemEntries(prefix));
    }

    public static TheoryData<string> ThingsInTheWay => ["the user's own command", "a link at an install path", "a dangling link at an install path", "a file where a folder goes"];

    [Theory]
    [MemberData(nameof(ThingsInTheWay))]
    public void What_is_in_the_way_stops_the_install_before_it_changes_anything(string thing)
    {
        // Lies outside the home and serves as the target of the link case, so any write through
        // the link would show in its text.
        string precious = Elsewhere("precious", "the user's");
        string inTheWay = thing switch
        {
            "the user's own command" => Path.Combine(Local, "bin", "spirit-level"),
            "a file where a folder goes" => Path.Combine(Local, "share", "icons"),
            _ => Path.Combine(Local, Icon),
        };
        // Parent folders are made before the snapshot is taken, so they do not count as changes by
        // the install.
        Directory.CreateDirectory(Path.GetDirectoryName(inTheWay)!);
        switch (thing)
        {
            case "a link at an install path": File.CreateSymbolicLink(inTheWay, precious); break;
            case "a dangling link at an install path": File.CreateSymbolicLink(inTheWay, folder.File("nothing")); break;
            default: File.WriteAllText(inTheWay, "the user's"); break;
        }
        // Holds names only, which reveals added or removed entries; the contents that matter are
        // compared separately below.
        string[] before = Directory.GetFileSystemEntries(Home, "*", SearchOption.AllDirectories);

        var (code, _, err) = Install();

        Assert.Equal(1, code);
        Assert.Contains(inTheWay, err);
        Assert.Equal(before, Directory.GetFileSystemEntries(Home, "*", SearchOption.AllDirectories));
        Assert.Equal("the user's", File.ReadAllText(precious));
        // Writing through the dangling link would have created its target.
        Assert.False(File.Exists(folder.File("nothing")));
        // Only these two cases put a regular file in the way; for the live link, the check on the
        // precious file covers the content.
        if (thing is "the user's own command" or "a file where a folder goes") Assert.Equal("the user's", File.ReadAllText(inTheWay));
    }

    [Fact]
    public void Only_our_own_menu_entry_is_written()
    {
        string applications = Path.Combine(Local, "share", "applications");
        // Both foreign entries have an Exec that begins with the program's own name, so a script
        // that rewrote every matching entry in the folder would be caught.
        string linkedTarget = Elsewhere("mine.desktop", "[Desktop Entry]\nType=Application\nName=Mine\nExec=spirit-level --mine\n");
        // Link also creates the applications folder, which the plain write after it relies on.
        Link(Path.Combine(applications, "mine.desktop"), linkedTarget);
        File.WriteAllText(Path.Combine(applications, "other.desktop"), "[Desktop Entry]\nType=Application\nName=Other\nExec=spirit-level-other\n");

        var (code, _, err) = Install();

        Assert.True(code == 0, err);
        Assert.Equal(linkedTarget, new FileInfo(Path.Combine(applications, "mine.desktop")).LinkTarget);
        Assert.Contains("Exec=spirit-level --mine\n", File.ReadAllText(linkedTarget));
        Assert.Contains("Exec=spirit-level-other\n", File.ReadAllText(Path.Combine(applications, "other.desktop")));
    }

    [Fact]
    public void Installing_again_replaces_our_own_files_and_keeps_the_users()
    {
        // The first install leaves its own command, icon and entry in place, so the second one
        // must tell them from the foreign files that would stop it.
        Assert.Equal(0, Install().Code);

        var (code, _, err) = Install();

        Assert.True(code == 0, err);
        Assert.Equal("an icon", File.ReadAllText(Path.Combine(Local, Icon)));
    }

    public static TheoryData<string> ChangedSinceInstall => ["a replaced icon", "a replaced command"];

    [Theory]
    [MemberData(nameof(ChangedSinceInstall))]
    public void Uninstall_keeps_what_the_user_changed_since_and_names_it(string change)
    {
        Assert.Equal(0, Install().Code);
        string changed = change == "a replaced icon" ? Path.Combine(Local, Icon) : Path.Combine(Local, "bin", "spirit-level");
        // Deleted first because the command is a link: writing straight to it would go through to
        // the installed program instead of replacing the link.
        File.Delete(changed);
        File.WriteAllText(changed, "the user's");

        var (code, output, err) = Uninstall();

        Assert.True(code == 0, err);
        Assert.Equal("the user's", File.ReadAllText(changed));
        Assert.Contains($"kept {changed}", output);
        // One changed file must not stop the rest from going: the program is removed, and so is
        // whichever of icon and command was left untouched.
        Assert.False(File.Exists(Path.Combine(Local, "lib", "spirit-level", "spirit-level")));
        Assert.False(File.Exists(Path.Combine(Local, change == "a replaced icon" ? "bin/spirit-level" : Icon)));
    }

    [Fact]
    public void Uninstall_removes_the_font_cache_and_says_so()
    {
        Assert.Equal(0, Install().Code);
        // The default cache place under the test's home, which applies because Sh removes
        // XDG_CACHE_HOME.
        string cache = Path.Combine(Home, ".cache", "spirit-level");
        Directory.CreateDirectory(Path.Combine(cache, "fonts"));
        File.WriteAllText(Path.Combine(cache, "fonts", "DejaVuSans-192.atlas"), "glyphs");

        var (code, output, err) = Uninstall();

        Assert.True(code == 0, err);
        Assert.False(Directory.Exists(cache));
        Assert.Contains(cache, output);
    }
}
