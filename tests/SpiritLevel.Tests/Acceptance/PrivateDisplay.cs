using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Acceptance;

/// <summary>
/// The acceptance tests' own X server, so the app they start and the clicks they send meet no other window.
/// Only the child processes see its DISPLAY; this process's environment is left alone. Started only where
/// <see cref="DisplayNeeds.WhyNoUserRun"/> lets the tests run (they are skipped elsewhere).
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    public const int ScreenWidth = XvfbServer.ScreenWidth;
    public const int ScreenHeight = XvfbServer.ScreenHeight;

    private readonly XvfbServer? server;

    public PrivateDisplay()
    {
        if (DisplayNeeds.WhyNoUserRun is null) server = new XvfbServer(exitWithLastClient: false);
    }

    /// <summary>The DISPLAY value of the server.</summary>
    public string Name => server?.Name ?? throw new InvalidOperationException(DisplayNeeds.WhyNoUserRun);

    /// <summary>Runs one of the X tools against this display and returns its standard output.</summary>
    public string Run(string tool, params string[] args) => Tools.Run(tool, args, Name);

    /// <summary>The whole screen now as 8-bit RGB, rows top-down, as ImageMagick's import reads it from the server.</summary>
    public byte[] CaptureRgb() => Tools.RunBinary("import", ["-window", "root", "-depth", "8", "rgb:-"], Name, ScreenWidth * ScreenHeight * 3);

    public void Dispose() => server?.Dispose();
}

/// <summary>The acceptance tests share one display and take turns on it.</summary>
[CollectionDefinition(Name)]
public sealed class AcceptanceCollection : ICollectionFixture<PrivateDisplay>
{
    public const string Name = "acceptance";
}
