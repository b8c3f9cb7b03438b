/*
 * Reads the app's C# sources as text and fails when a file uses a folder above its own, lies
 * outside the declared folders, or when the docs state another order. AppSources finds the
 * repository, blanks comments and literals with Code, collects the types each namespace declares,
 * and then lets UsesIn match the regexes against each file. The tests compare the results by their
 * index in Order, so that table is what has to change when a folder is added or moved. Two
 * theories feed UsesIn single lines to pin down what counts as a use.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace SpiritLevel.Tests.Architecture;

/// <summary>
/// The app's folders depend one way: a file uses only its own folder and the folders before it in
/// <see cref="Order"/>. The uses are read from the sources: <c>using</c> lines (plain, static and aliased), names
/// written out in full (<c>SpiritLevel.Ui.Foo</c>) and names qualified by a sibling namespace (<c>Ui.Foo</c>, which
/// code in any <c>SpiritLevel.X</c> namespace may write), outside comments and strings (the braces of an interpolated
/// string are not read).
/// </summary>
public sealed partial class FolderOrderTests
{
    /// <summary>The folders of <c>src/SpiritLevel</c> from the bottom up, each with its namespace.</summary>
    private static readonly (string Folder, string Namespace)[] Order =
    [
        ("core", "Core"),
        ("state", "State"),
        ("app", "App"),
        ("ui", "Ui"),
        ("display", "Display"),
        ("calibration", "Calibration"),
        ("records", "Records"),
        ("alerts", "Alerts"),
        ("camera", "CameraBackground"),
        ("layout", "Layout"),
    ];

    [Fact]
    public void Every_file_uses_only_its_own_folder_and_the_folders_below_it()
    {
        var files = AppSources();
        var uses = files.SelectMany(f => f.Uses.Select(u => (f.Path, f.Folder, Use: u))).ToList();
        // A larger index is a higher folder. For a file in an undeclared folder the right side is
        // -1, so each use it has counts as upward here too.
        var upward = uses.Where(u => Rank(u.Use.Namespace) > Rank(NamespaceOf(u.Folder))).ToList();

        var unexplained = upward
            .Select(u => $"{u.Path}: {u.Folder} -> {FolderOf(u.Use.Namespace)} ({u.Use.Evidence})")
            .Distinct().ToList();
        Assert.True(unexplained.Count == 0, "uses up the folder order " + OrderText() + ":\n" + string.Join("\n", unexplained));
    }

    [Fact]
    public void Every_file_is_in_a_folder_of_the_order_and_in_that_folders_namespace()
    {
        // A file lying directly in the app's root has its own file name as its folder, which
        // matches no entry, so it is reported as well.
        var misplaced = AppSources()
            .Where(f => !Order.Any(o => o.Folder == f.Folder) || f.Namespace != NamespaceOf(f.Folder))
            .Select(f => $"{f.Path}: namespace SpiritLevel.{f.Namespace}")
            .ToList();
        Assert.True(misplaced.Count == 0, "files outside the declared folders or their namespaces:\n" + string.Join("\n", misplaced));
    }

    [Theory]
    [InlineData("README.md")]
    [InlineData("docs/architecture.md")]
    public void The_docs_state_the_same_order(string document)
    {
        string text = File.ReadAllText(Path.Combine(RepositoryRoot(), document));
        Assert.Contains(OrderText(), text);
    }

    [Theory]
    [InlineData("using SpiritLevel.Layout;", "Layout", "using")]
    [InlineData("using static SpiritLevel.Ui.Shortcuts;", "Ui", "using")]
    [InlineData("using Place = SpiritLevel.Display.LevelInUse;", "Display", "using")]
    [InlineData("var t = SpiritLevel.Layout.Theme.Text;", "Layout", "SpiritLevel.Layout.")]
    [InlineData("var a = Ui.ReadoutArrangement.Rows;", "Ui", "Ui.ReadoutArrangement")]
    public void A_use_is_read_from_each_way_of_writing_it(string line, string target, string evidence)
    {
        // Stands for the table AppSources gathers. Only the sibling form needs it: Display is
        // missing here, yet its aliased using line is still recognised.
        var types = new Dictionary<string, HashSet<string>> { ["Ui"] = ["ReadoutArrangement"], ["Layout"] = ["Theme"] };
        var uses = UsesIn("namespace SpiritLevel.Records;\n" + line + "\n", "Records", types);
        Assert.Contains(uses, u => u.Namespace == target && u.Evidence.StartsWith(evidence, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("// see Ui.ReadoutArrangement and SpiritLevel.Layout.Theme")]
    [InlineData("string s = \"Ui.ReadoutArrangement SpiritLevel.Layout.Theme\";")]
    [InlineData("var a = panel.Ui.ReadoutArrangement;")]
    [InlineData("var b = Ui.NotATypeOfUi;")]
    public void Comments_strings_members_and_unknown_names_are_no_use(string line)
    {
        // Each line fails a different check: the first two are blanked, the third has a dot before
        // Ui, and the fourth names a type the table does not list under Ui.
        var types = new Dictionary<string, HashSet<string>> { ["Ui"] = ["ReadoutArrangement"], ["Layout"] = ["Theme"] };
        Assert.Empty(UsesIn("namespace SpiritLevel.Records;\n" + line + "\n", "Records", types));
    }

    private sealed record Use(string Namespace, string Evidence);

    private sealed record Source(string Path, string Folder, string Namespace, IReadOnlyList<Use> Uses);

    /// <summary>
    /// Position from the bottom of the order, 0 for Core, and -1 for a namespace that is not in it,
    /// which UsesIn relies on to drop foreign names.
    /// </summary>
    private static int Rank(string ns) => Array.FindIndex(Order, o => o.Namespace == ns);

    /// <summary>
    /// For an unknown folder FirstOrDefault gives a tuple with a null namespace, turned into ""
    /// here, which matches no entry in Order.
    /// </summary>
    private static string NamespaceOf(string folder) => Order.FirstOrDefault(o => o.Folder == folder).Namespace ?? "";

    /// <summary>
    /// Throws for a namespace outside the order. The caller passes namespaces that UsesIn has
    /// already checked with Rank.
    /// </summary>
    private static string FolderOf(string ns) => Order.First(o => o.Namespace == ns).Folder;

    /// <summary>The order as the docs write it: <c>`core` → `state` → …</c>.</summary>
    private static string OrderText() => string.Join(" → ", Order.Select(o => $"`{o.Folder}`"));

    /// <summary>
    /// Walks up from the folder of the test binaries until the app's project file is found, so the
    /// tests do not depend on the working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "src", "SpiritLevel", "SpiritLevel.csproj"))) return dir.FullName;
        throw new DirectoryNotFoundException("no src/SpiritLevel above " + AppContext.BaseDirectory);
    }

    /// <summary>Every source file of the app with its folder, its namespace and the sibling namespaces it uses.</summary>
    private static List<Source> AppSources()
    {
        // Build output under obj and bin is left out below: generated sources there, such as the
        // assembly attributes, may declare no app namespace and would fail TopNamespace. Ordinal
        // sorting keeps the failure lists in the same order on each machine.
        string app = Path.Combine(RepositoryRoot(), "src", "SpiritLevel");
        var texts = Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(app, p).Replace('\\', '/'))
            .Where(p => !p.StartsWith("obj/", StringComparison.Ordinal) && !p.StartsWith("bin/", StringComparison.Ordinal))
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(p => (Path: p, Code: Code(File.ReadAllText(Path.Combine(app, p)))))
            .ToList();
        Assert.NotEmpty(texts);

        var namespaces = texts.ToDictionary(t => t.Path, t => TopNamespace(t.Code, t.Path));
        // Must cover all files before the first call of UsesIn, since a file may name a type
        // declared in any other. The set merges the parts of a partial type.
        var types = texts
            .GroupBy(t => namespaces[t.Path])
            .ToDictionary(g => g.Key, g => g.SelectMany(t => TypeDeclaration().Matches(t.Code).Select(m => m.Groups["name"].Value)).ToHashSet());
        return texts.Select(t => new Source(t.Path, t.Path.Split('/')[0], namespaces[t.Path], UsesIn(t.Code, namespaces[t.Path], types))).ToList();
    }

    /// <summary>
    /// The first segment after SpiritLevel: a file in SpiritLevel.Ui.Foo belongs to Ui.
    /// </summary>
    private static string TopNamespace(string code, string path)
    {
        var m = NamespaceDeclaration().Match(code);
        Assert.True(m.Success, path + " declares no SpiritLevel namespace");
        return m.Groups["ns"].Value;
    }

    /// <summary>The sibling namespaces a file uses, each with the text that shows it (its own namespace left out).</summary>
    private static List<Use> UsesIn(string code, string own, IReadOnlyDictionary<string, HashSet<string>> types)
    {
        // Text from AppSources is blanked already, but the theories pass raw lines, so the
        // blanking is done here too.
        code = Code(code);
        var uses = new List<Use>();
        // The match may begin with the line breaks before the directive, because \s also takes
        // those; Trim keeps them out of the evidence.
        foreach (Match m in UsingDirective().Matches(code)) uses.Add(new Use(m.Groups["ns"].Value, m.Value.Trim()));
        // A line such as "using static SpiritLevel.Ui.Shortcuts;" also contains "SpiritLevel.Ui.",
        // and would be listed a second time without the check.
        foreach (Match m in FullName().Matches(code))
            if (!IsInUsing(code, m.Index)) uses.Add(new Use(m.Groups["ns"].Value, m.Value));
        // Any two capitalised names joined by a dot match, such as Path.Combine, so the pair
        // counts only if that namespace declares that type.
        foreach (Match m in SiblingName().Matches(code))
            if (types.TryGetValue(m.Groups["ns"].Value, out var declared) && declared.Contains(m.Groups["type"].Value))
                uses.Add(new Use(m.Groups["ns"].Value, m.Value));
        return uses.Where(u => u.Namespace != own && Rank(u.Namespace) >= 0).ToList();
    }

    private static bool IsInUsing(string code, int at)
    {
        // With no earlier line break LastIndexOf gives -1, and adding 1 makes the first line start
        // at 0. Max keeps the search index valid for a match at position 0.
        int lineStart = code.LastIndexOf('\n', Math.Max(0, at - 1)) + 1;
        return code.AsSpan(lineStart).TrimStart().StartsWith("using ", StringComparison.Ordinal);
    }

    /// <summary>The code with comments, strings and character literals blanked (line breaks kept).</summary>
    private static string Code(string text)
    {
        // Each character read adds exactly one to the result, so positions and lines stay those of
        // the source.
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            // Stops in front of the line break, which the last branch then copies as ordinary
            // code.
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
                while (i < text.Length && text[i] != '\n') Blank(sb, text[i++]);
            else if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + 2;
                while (i < end) Blank(sb, text[i++]);
            }
            else if (c == '"' && text.AsSpan(i).StartsWith("\"\"\""))
            {
                // Tested before the single quote, which would take the first two quotes for an
                // empty string and the third for the start of another. An unclosed literal runs to
                // the end of the text.
                int end = text.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + 3;
                while (i < end) Blank(sb, text[i++]);
            }
            else if (c == '"')
            {
                // Covers @" and $@" through the character before the quote, and @$" through the
                // one before that.
                bool verbatim = i > 0 && (text[i - 1] == '@' || (text[i - 1] == '$' && i > 1 && text[i - 2] == '@'));
                Blank(sb, text[i++]);
                while (i < text.Length)
                {
                    // In a verbatim string a doubled quote stands for a quote and a backslash is
                    // plain, so @"C:\" ends at its last quote. In an ordinary string the backslash
                    // hides the character after it.
                    if (verbatim && text[i] == '"' && i + 1 < text.Length && text[i + 1] == '"') { Blank(sb, text[i++]); Blank(sb, text[i++]); continue; }
                    if (!verbatim && text[i] == '\\') { Blank(sb, text[i++]); if (i < text.Length) Blank(sb, text[i++]); continue; }
                    if (text[i] == '"') { Blank(sb, text[i++]); break; }
                    Blank(sb, text[i++]);
                }
            }
            else if (c == '\'' && CharLiteralLength(text, i) is > 0 and int length)
                for (int end = i + length; i < end;) Blank(sb, text[i++]);
            else sb.Append(text[i++]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Length of the literal with both quotes, or 0 if the apostrophe starts none, in which case it
    /// is copied as code.
    /// </summary>
    private static int CharLiteralLength(string text, int at)
    {
        if (at + 2 < text.Length && text[at + 1] != '\\' && text[at + 2] == '\'') return 3;
        if (at + 1 < text.Length && text[at + 1] == '\\')
        {
            int end = text.IndexOf('\'', at + 3);
            return end > 0 && end - at <= 10 ? end - at + 1 : 0;
        }
        return 0;
    }

    /// <summary>
    /// Line breaks must survive, because the line-anchored regexes and IsInUsing depend on them.
    /// </summary>
    private static void Blank(StringBuilder sb, char c) => sb.Append(c == '\n' ? '\n' : ' ');

    [GeneratedRegex(@"^namespace\s+SpiritLevel\.(?<ns>\w+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?SpiritLevel\.(?<ns>\w+)\b[\w.]*\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingDirective();

    /// <summary>
    /// The lookbehind refuses a match in the middle of a longer name, and the final dot requires a
    /// member to follow the namespace.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])SpiritLevel\.(?<ns>\w+)\.")]
    private static partial Regex FullName();

    /// <summary>
    /// The lookbehind keeps out members: in panel.Ui.ReadoutArrangement, Ui follows a dot and is
    /// not a namespace.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])(?<ns>[A-Z]\w*)\s*\.\s*(?<type>[A-Z]\w*)")]
    private static partial Regex SiblingName();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record(?:\s+(?:struct|class))?)\s+(?<name>[A-Z]\w*)")]
    private static partial Regex TypeDeclaration();
}
