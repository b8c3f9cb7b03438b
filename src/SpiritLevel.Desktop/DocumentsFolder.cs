namespace SpiritLevel.Desktop;

/// <summary>
/// The user's documents folder as the desktop names it: <c>XDG_DOCUMENTS_DIR</c> from the environment or from
/// the user-dirs file of the XDG configuration folder, else the home folder.
/// </summary>
internal static class DocumentsFolder
{
    public const string Variable = "XDG_DOCUMENTS_DIR";
    public const string UserDirsFile = "user-dirs.dirs";

    public static string Find(Func<string, string?> environment, string home)
    {
        if (Absolute(environment(Variable)) is { } set) return set;
        string config = Absolute(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        if (FromUserDirs(Path.Combine(config, UserDirsFile), home) is { } named) return named;
        return home;
    }

    /// <summary>The documents entry of a user-dirs file (<c>XDG_DOCUMENTS_DIR="$HOME/Documents"</c>), or null.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (string raw in lines)
        {
            string line = raw.Trim();
            if (!line.StartsWith(Variable + "=", StringComparison.Ordinal)) continue;
            string value = line[(Variable.Length + 1)..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
            return Absolute(value.Length > 1 ? value.TrimEnd('/') : value);
        }
        return null;
    }

    private static string? Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path) ? path : null;
}
