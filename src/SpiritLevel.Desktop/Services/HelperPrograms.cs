using SpiritLevel.Platform.Services;

namespace SpiritLevel.Desktop.Services;

/// <summary>
/// Where the programs the app starts are found: by name in the absolute folders of PATH, as a full path, so that
/// starting one never looks in the working folder first (as the runtime's process start does with a bare name)
/// and an empty or relative PATH entry, which means the working folder, is passed over.
/// </summary>
internal static class HelperPrograms
{
    /// <summary>The full path of the program, or null when no absolute PATH folder holds one that may be run.</summary>
    /// <param name="pathVariable">the search path; PATH of this process when null</param>
    public static string? Find(string name, string? pathVariable = null)
    {
        if (name.Length == 0 || name.Contains('/')) throw new ArgumentException($"\"{name}\" is not a program name", nameof(name));
        string path = pathVariable ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string folder in path.Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(folder)) continue;
            string candidate = Path.Combine(folder, name);
            if (LocalFiles.KindOf(candidate) == FileKind.Regular && LocalFiles.CanRun(candidate)) return candidate;
        }
        return null;
    }
}
