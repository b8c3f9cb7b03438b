using System.Text;

namespace SpiritLevel.Desktop;

/// <summary>
/// The user's documents folder as the desktop names it: <c>XDG_DOCUMENTS_DIR</c> from the environment or from
/// the user-dirs file of the XDG configuration folder, else the home folder.
/// </summary>
internal static class DocumentsFolder
{
    public const string Variable = "XDG_DOCUMENTS_DIR";
    public const string UserDirsFile = "user-dirs.dirs";

    /// <summary>A user-dirs file holds a handful of short lines; anything larger is not one.</summary>
    public static readonly InputLimits UserDirsLimits = new(64 * 1024, 1_000, 4_096);

    public static string Find(Func<string, string?> environment, string home)
    {
        if (Absolute(environment(Variable)) is { } set) return set;
        string config = Absolute(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        if (FromUserDirs(Path.Combine(config, UserDirsFile), home) is { } named) return named;
        return home;
    }

    /// <summary>
    /// The documents entry of a user-dirs file (<c>XDG_DOCUMENTS_DIR="$HOME/Documents"</c>; the last one counts), or
    /// null. The file is read only when it is a regular file within <see cref="UserDirsLimits"/>.
    /// </summary>
    public static string? FromUserDirs(string file, string home)
    {
        string? found = null;
        try
        {
            InputFiles.ReadLines(file, UserDirsLimits, (_, line) => found = ValueOf(line, home) ?? found);
        }
        catch (InputException)
        {
            return null;
        }
        return found;
    }

    /// <summary>
    /// The folder a line names, read as xdg-user-dirs reads it: <c>NAME="VALUE"</c> with spaces allowed round the
    /// "=", the value in double quotes with backslash escapes, "$HOME" only as a whole word at its start, else an
    /// absolute path; a comment may follow. Null for any other line.
    /// </summary>
    private static string? ValueOf(string line, string home)
    {
        ReadOnlySpan<char> p = line.AsSpan().TrimStart(" \t");
        if (!p.StartsWith(Variable, StringComparison.Ordinal)) return null;
        p = p[Variable.Length..].TrimStart(" \t");
        if (p.IsEmpty || p[0] != '=') return null;
        p = p[1..].TrimStart(" \t");
        if (p.IsEmpty || p[0] != '"') return null;
        p = p[1..];
        // "$HOME" as written, before escapes: "\$HOME" is a folder of that name
        const string HomeWord = "$HOME";
        bool inHome = p.StartsWith(HomeWord + "/", StringComparison.Ordinal) || p.StartsWith(HomeWord + "\"", StringComparison.Ordinal);
        if (inHome) p = p[HomeWord.Length..];
        var value = new StringBuilder();
        int i = 0;
        for (; i < p.Length && p[i] != '"'; i++)
        {
            if (p[i] == '\\' && i + 1 < p.Length) i++;
            value.Append(p[i]);
        }
        if (i >= p.Length) return null;
        ReadOnlySpan<char> rest = p[(i + 1)..].TrimStart(" \t");
        if (!rest.IsEmpty && rest[0] != '#') return null;

        string text = inHome ? home + value : value.ToString();
        return Absolute(text.Length > 1 ? text.TrimEnd('/') : text);
    }

    private static string? Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path) ? path : null;
}
