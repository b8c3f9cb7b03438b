using System.Numerics;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Acceptance;

/// <summary>
/// One user's run of the real app in a window: clicks aimed with a <see cref="ScreenMap"/> kept in step
/// with what the user opens, keys of the simulated device, and looks at patches of the screen.
/// </summary>
public sealed class UserSession : IDisposable
{
    public const string Canvas = ControlPaths.OnCanvas;
    public const string SettingsButton = ControlPaths.SettingsButton;
    public const string AnglePanel = ControlPaths.AnglePanel + "/";

    // raw samples of the simulated device's poses (keys 1 and 2)
    public static readonly Vector3 FaceUp = new(0, 0, -1);
    public static readonly Vector3 LandscapeLeft = new(0, -1, 0);

    // a strip of the level's long side, just below the vial: the dark background while the level is seen
    // from above (lying flat), its metal body once it stands on its edge
    private static readonly Vector2 BelowVial = new(400, 196);
    private static readonly Vector2 BelowVialSize = new(120, 8);

    private readonly string dataDir;

    private UserSession(PrivateDisplay display, string[] args, Action<string>? prepare = null)
    {
        dataDir = Directory.CreateTempSubdirectory("spirit-level-acceptance-").FullName;
        prepare?.Invoke(dataDir);
        Map = new ScreenMap(FaceUp);
        try
        {
            App = new DesktopApp(display, dataDir, args);
        }
        catch
        {
            Map.Dispose();
            throw;
        }
    }

    public DesktopApp App { get; }
    public ScreenMap Map { get; }
    public string DataDir => dataDir;

    /// <summary>Brightness of the settings button on the plain main screen, taken once it showed.</summary>
    public float LitBrightness { get; private set; }

    /// <summary>
    /// Starts the app (the simulated device lies flat, as it starts), waits for the main screen and hides
    /// the key help that a first start shows.
    /// </summary>
    public static UserSession Start(PrivateDisplay display, params string[] args) => Start(display, null, args);

    /// <summary>As <see cref="Start(PrivateDisplay, string[])"/>, with the data folder prepared first (state files written).</summary>
    public static UserSession Start(PrivateDisplay display, Action<string>? prepare, params string[] args)
    {
        var session = new UserSession(display, args, prepare);
        try
        {
            session.WaitForMainScreen();
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    private void WaitForMainScreen()
    {
        // the settings button is a white ring on the dark background; the start-up screen has none there
        var shot = App.WaitForScreen(s => Patch(s, SettingsButton).Brightness > 70, "the main screen's settings button");
        // the key help panel lies over the middle of the screen; its first rows of text sit between the top buttons and the level
        Vector2 helpText = new(236, 326), helpTextSize = new(190, 60);
        if (shot.Patch(helpText, helpTextSize).LightShare > 0.005f)
        {
            App.Key("F1");
            App.WaitForScreen(s => s.Patch(helpText, helpTextSize).LightShare == 0, "the key help hidden after F1");
        }
        LitBrightness = Patch(App.Capture(), SettingsButton).Brightness;
    }

    /// <summary>The average colour of the middle of a widget (as the map places it) on a screenshot.</summary>
    public PatchColour Patch(Screenshot shot, string path) => shot.Patch(Map.Centre(path), Map.Size(path) * 0.7f);

    /// <summary>
    /// Whether a grey plate button (the wizard's Skip) can be pressed: its label shows and its plate stands out from the
    /// panel. A disabled one keeps a light grey label, so the label alone does not tell; its plate sinks into the panel.
    /// </summary>
    public bool PlateButtonEnabled(Screenshot shot, string path) => Patch(shot, path) is { LightShare: > 0.02f, Brightness: > 65 };

    /// <summary>Clicks the centre of the widget at <paramref name="path"/>; the map follows.</summary>
    public void Click(string path)
    {
        App.Click(Map.Centre(path));
        Map.Press(path);
    }

    /// <summary>Whether the main screen is dimmed by a window's backdrop, judged on the settings button.</summary>
    public bool Dimmed(Screenshot shot) => Patch(shot, SettingsButton).Brightness < LitBrightness * 0.65f;

    public bool Undimmed(Screenshot shot) => Patch(shot, SettingsButton).Brightness > LitBrightness * 0.9f;

    /// <summary>Waits for the backdrop of a window and for the window to stop moving into place.</summary>
    public void WaitDimmed(string what)
    {
        App.WaitForScreen(Dimmed, what + " with the main screen dimmed behind it");
        WaitStill(new Vector2(400, 240), new Vector2(800, 480), what + " come to rest");
    }

    /// <summary>Waits until a patch of the screen looks the same on three pictures in a row.</summary>
    public void WaitStill(Vector2 canvasCentre, Vector2 canvasSize, string what)
    {
        PatchColour? last = null;
        int same = 0;
        App.WaitForScreen(s =>
        {
            var now = s.Patch(canvasCentre, canvasSize);
            bool unchanged = last is { } l && Math.Abs(l.R - now.R) + Math.Abs(l.G - now.G) + Math.Abs(l.B - now.B) < 0.05f;
            same = unchanged ? same + 1 : 0;
            last = now;
            return same >= 2;
        }, what);
    }

    public void WaitUndimmed(string what) => App.WaitForScreen(Undimmed, "the main screen bright again after closing " + what);

    /// <summary>Lays the simulated device on its landscape-left edge (key 2) and waits until the level shows it standing.</summary>
    public void StandOnLandscapeLeftEdge()
    {
        long before = App.FramesEnded;
        App.Key("2");
        Map.Settle(LandscapeLeft);
        App.WaitForScreen(s => s.Patch(BelowVial, BelowVialSize).Brightness > 90, "the level standing on its edge");
        WaitStill(Map.Centre(ControlPaths.AnglePanel), Map.Size(ControlPaths.AnglePanel), "the readout settled");
        // the edge's readout does not show the lying-flat samples still in the mean (they only add z), and a slow app
        // can look still over a few pictures: the reading holds only the new pose once a whole filter of frames has
        // sampled it. The key went down within two frames and its first sample is in the frame after that.
        long settled = before + 3 + SpiritLevel.Core.Accel3D.FilterLength;
        App.WaitFor(() => App.FramesEnded >= settled, $"frame {settled}, when the mean holds only samples of the edge");
    }

    /// <summary>Two presses of Escape within a moment quit the app.</summary>
    public void QuitWithEscape()
    {
        // each press waits for the frames that read it, so the two land in different frames
        App.Key("Escape");
        App.Key("Escape");
    }

    /// <summary>The three state files as they are now, read from a copy so that reading cannot touch the app's own.</summary>
    public SpiritLevel.State.StateStore ReadStateFiles()
    {
        string copy = Directory.CreateTempSubdirectory("spirit-level-acceptance-read-").FullName;
        try
        {
            foreach (var name in new[] { "orvx10.gd", "orvx2v1.gd", "orvx3v1.gd" })
            {
                string source = Path.Combine(dataDir, name);
                if (File.Exists(source)) File.Copy(source, Path.Combine(copy, name));
            }
            var store = new SpiritLevel.State.StateStore(copy, new SpiritLevel.Platform.Services.MemoryLog(), FixedWallClock.AtDefault());
            store.LoadAll();
            return store;
        }
        finally
        {
            try { Directory.Delete(copy, recursive: true); } catch (IOException) { }
        }
    }

    public void Dispose()
    {
        App.Dispose();
        Map.Dispose();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
