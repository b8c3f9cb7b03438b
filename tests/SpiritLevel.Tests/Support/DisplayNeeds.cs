namespace SpiritLevel.Tests.Support;

/// <summary>
/// Whether this machine can run the tests that draw in a window or drive the app on an X display, decided
/// once from the environment and the programs on PATH. Every reason starts with <see cref="Prefix"/>, which
/// is how CI tells these skips from others.
/// </summary>
public static class DisplayNeeds
{
    public const string Prefix = "no X display";

    private static readonly Lazy<string?> window = new(() => WhyNoWindowIn(Environment.GetEnvironmentVariable, FindOnPath));
    private static readonly Lazy<string?> userRun = new(() => WhyNoUserRunIn(FindOnPath));

    /// <summary>Why a window cannot be opened here (no display set and no Xvfb to start one), or null.</summary>
    public static string? WhyNoWindow => window.Value;

    /// <summary>Why the app cannot be driven on a private display here (Xvfb, xdotool or import missing), or null.</summary>
    public static string? WhyNoUserRun => userRun.Value;

    internal static string? WhyNoWindowIn(Func<string, string?> environment, Func<string, string?> findOnPath)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return findOnPath("Xvfb") is null ? $"{Prefix}: DISPLAY is not set and Xvfb is not on PATH (package xvfb)" : null;
    }

    internal static string? WhyNoUserRunIn(Func<string, string?> findOnPath)
    {
        if (!OperatingSystem.IsLinux()) return $"{Prefix}: the app is driven through X tools on Linux only";
        var missing = new[] { "Xvfb", "xdotool", "import" }.Where(p => findOnPath(p) is null).ToList();
        return missing.Count == 0 ? null
            : $"{Prefix}: not on PATH: {string.Join(", ", missing)} (packages xvfb, xdotool, imagemagick)";
    }

    /// <summary>The full path of an executable file on PATH, or null.</summary>
    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that draws in a real window; skipped, saying why, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = DisplayNeeds.WhyNoWindow;
}

/// <inheritdoc cref="WindowFactAttribute"/>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = DisplayNeeds.WhyNoWindow;
}

/// <summary>A test that drives the built app on a private X display; skipped, saying why, where the X tools are missing.</summary>
public sealed class UserRunFactAttribute : FactAttribute
{
    public UserRunFactAttribute() => Skip = DisplayNeeds.WhyNoUserRun;
}

/// <inheritdoc cref="UserRunFactAttribute"/>
public sealed class UserRunTheoryAttribute : TheoryAttribute
{
    public UserRunTheoryAttribute() => Skip = DisplayNeeds.WhyNoUserRun;
}
