using SpiritLevel.Desktop.Audio;
using SpiritLevel.Desktop.Scripting;
using SpiritLevel.Desktop.Sensors;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Desktop.Window;
using SpiritLevel.Layout;
using SpiritLevel.Platform.Services;
using SpiritLevel.State;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace SpiritLevel.Desktop;

/// <summary>The app in a window: the simulated sensor's keys, the hint overlay (F1), an optional screenshot.</summary>
internal static class WindowMode
{
    /// <summary>The sound card for the window's alerts, opened on a worker while the window opens; a silent output where none can be opened.</summary>
    public static IAudioOutput OpenAudio(ILog log) => new LateAudioOutput(() => RaylibAudioOutput.Open(log));

    /// <summary>What a run without a display to open its window on says.</summary>
    public static void ReportNoDisplay(TextWriter error, string reason)
    {
        Cli.Complain(error, reason);
        error.WriteLine("There is no display to open the window on. Run it under a virtual display:");
        error.WriteLine("  xvfb-run -a dotnet run --project src/SpiritLevel.Desktop");
        error.WriteLine("or use the headless mode (--headless --frames N, --headless --watch).");
    }

    public static int Run(AppEnvironment environment, Options options, IReadOnlyList<ScriptCommand> script, TextWriter error)
    {
        // built while the window opens, which is mostly waiting on the display and the GL driver
        SpiritLevelApp.PrepareMainScreen();
        bool firstStart = !File.Exists(environment.Services.Storage.PersistentDataPath + StateStore.GameStateFileName);
        var session = environment.NewSession();
        var engine = session.Engine;
        var preferences = PreferencesStore.Of(engine);
        // a run told its size, or one that only takes a picture, leaves the user's window place alone
        bool remember = options.Size is null && options.Screenshot is null && preferences is not null;
        DesktopWindow window;
        try
        {
            window = new DesktopWindow(engine, new DesktopWindowOptions
            {
                TargetFps = options.Fps,
                FontCacheDirectory = FontAtlasCache.DefaultDirectory(),
                Quality = options.Quality,
                Width = options.Size?.Width ?? DesktopWindowOptions.DefaultWidth,
                Height = options.Size?.Height ?? DesktopWindowOptions.DefaultHeight,
                ChoosePlacement = desktop => ChoosePlacement(options, preferences?.Window, desktop),
            });
        }
        catch (NoDisplayException e)
        {
            ReportNoDisplay(error, e.Message);
            return Cli.BadInput;
        }
        using (window)
        {
            // a script shows no help panel unless it asks for one, so its screenshots show only the app
            var help = new KeyHelp(environment, engine.Sensor, visible: firstStart && script.Count == 0);
            var keys = new KeyCommands(engine, environment, help, window.ToggleFullScreen, () => window.IsFullScreen);
            window.KeyHandler = (key, shift, ctrl) => keys.Handle(new KeyStroke(key, shift, ctrl));
            window.Input.Repeats = KeyCommands.Repeats;
            environment.Clipboard.WindowOpen = true;
            var player = script.Count > 0 ? new ScriptPlayer(session, environment, script, keys) : null;
            int mainFrame = -1;
            var frames = options.ReportFrames ? new FrameReport(Console.Out) : null;
            // after the tick, so the panel shows in the very first frame of the main screen
            window.AfterTick = () =>
            {
                help.Update(session);
                frames?.Write(window.FrameCount + 1);
            };
            // the desktop's turn of the screen under the window, for a sensor built into it
            using var rotation = X11ScreenRotation.TryStart(environment.Services.Log);
            environment.Services.ScreenRotation = rotation;
            window.BeforeTick = () =>
            {
                if (rotation is not null)
                {
                    var place = window.Placement;
                    rotation.WindowCentre(place.X + place.Width / 2, place.Y + place.Height / 2);
                }
                if (player is null) return;
                foreach (var c in player.AfterFrame)
                {
                    if (c.Verb == ScriptVerb.Shot) environment.Outputs.TryWrite("screenshot", c.Argument, () => window.SaveScreenshot(c.Argument));
                    else if (c.Verb == ScriptVerb.Dump) environment.Outputs.TryWrite("dump", c.Argument, () => SceneDump.WriteFile(engine, mainFrame, c.Argument, Console.Out));
                    else if (c.Verb == ScriptVerb.Quit) engine.Quit();
                }
                if (engine.QuitRequested || !SpiritLevelApp.MainScreenReached(engine)) return;
                engine.CompletePendingSceneChange();
                player.BeforeFrame(++mainFrame);
            };
            if (options.Screenshot is not null)
            {
                environment.Outputs.TryWrite("screenshot", options.Screenshot, () => window.RunAndSaveScreenshot(options.Screenshot, options.ScreenshotFrames));
                return Cli.Ok;
            }
            window.Run();
            if (remember)
            {
                preferences!.SaveWindow(window.Placement.ToSaved());
            }
        }
        return Cli.Ok;
    }

    /// <summary>--size as asked, centred in the work area; else the remembered place if it is still on a monitor; else a first size.</summary>
    public static WindowPlacement ChoosePlacement(Options options, SavedWindow? saved, DesktopScreen desktop)
    {
        var workArea = desktop.WorkArea;
        if (options.Size is { } size)
            return new WindowPlacement(workArea.X + Math.Max(0, (workArea.Width - size.Width) / 2), workArea.Y + Math.Max(0, (workArea.Height - size.Height) / 2), size.Width, size.Height);
        // on a dense display the first window is as large to the eye as on an ordinary one
        int width = (int)MathF.Round(DesktopWindowOptions.DefaultWidth * desktop.ContentScale);
        int height = (int)MathF.Round(DesktopWindowOptions.DefaultHeight * desktop.ContentScale);
        return WindowPlacementRules.Restore(saved, desktop.Monitors, workArea, Options.MinWidth, Options.MinHeight, Options.MaxSide)
            ?? WindowPlacementRules.FirstPlacement(workArea, width, height, Options.MinWidth, Options.MinHeight);
    }
}

/// <summary>
/// "frame N" on a line as each window frame ends (--report-frames), so a tool sending input can wait for the frames
/// that have read it instead of guessing with pauses. Written from a buffer of its own, not a string per frame.
/// </summary>
internal sealed class FrameReport(TextWriter output)
{
    private readonly char[] line = new char[32];

    public void Write(long frame)
    {
        "frame ".CopyTo(line);
        frame.TryFormat(line.AsSpan(6), out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        line[6 + digits] = '\n';
        output.Write(line, 0, 7 + digits);
        output.Flush();
    }
}
