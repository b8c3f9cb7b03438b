using FocusSystem = SpiritLevel.Platform.FocusSystem;
using NavigationKey = SpiritLevel.Platform.NavigationKey;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Acceptance.UserSession;

namespace SpiritLevel.Tests.Acceptance;

/// <summary>
/// A user who never touches the mouse: every window of the real app opened, worked and closed with keys alone, each
/// step checked in the state files or the export. How many Tabs reach a control is counted on a headless twin of
/// the app in the same window; the keys themselves go to the real window.
/// </summary>
[Collection(AcceptanceCollection.Name)]
public sealed class KeyboardWalkTests
{
    private const string RecordWindow = ControlPaths.RecordList;
    private const string AlertWindow = ControlPaths.AlertEditor;
    private const string SettingsContent = ControlPaths.SettingsContent;
    private const string SkipButton = ControlPaths.WizardSkipButton;

    private readonly PrivateDisplay display;

    public KeyboardWalkTests(PrivateDisplay display)
    {
        this.display = display;
    }

    /// <summary>The headless app beside the real one, moved by the same navigation keys to count the Tabs a control needs.</summary>
    private sealed class Twin : IDisposable
    {
        private readonly TestApp app = new TestApp(FaceUp).Boot(40);

        public FocusSystem Focus => app.Engine.Ui.Focus;

        public void Press(string path)
        {
            app.Press(path);
            app.Step();
        }

        public void Key(NavigationKey key)
        {
            app.Engine.QueueInput(() => Focus.Navigate(key));
            app.Step();
        }

        public void Back()
        {
            app.Back();
            app.Step();
        }

        /// <summary>Tabs (or Shift+Tabs) on the twin until the control has the focus; how many it took.</summary>
        public int TabsTo(string path, NavigationKey key = NavigationKey.Next)
        {
            for (int n = 0; n < 80; n++)
            {
                if (Focus.Focused?.GameObject.Path == path) return n;
                Key(key);
            }
            throw new Xunit.Sdk.XunitException($"Tab never reaches {path} (the focus is in {Focus.Scope?.GameObject.Path ?? "the main screen"})");
        }

        public void Dispose() => app.Dispose();
    }

    private static void Tabs(UserSession user, int count)
    {
        for (int i = 0; i < count; i++) user.App.Key("Tab");
    }

    [UserRunFact]
    public void Every_window_works_from_the_keyboard_alone()
    {
        using var user = UserSession.Start(display);
        using var twin = new Twin();
        var files = () => user.ReadStateFiles();

        // the unit menu: U, Tab to its first unit, Down to percent, Space chooses and closes it
        user.App.Key("u");
        user.WaitDimmed("the unit menu");
        twin.Press(AnglePanel + "ModeButton");
        Tabs(user, twin.TabsTo(ControlPaths.DegToggle));
        user.App.Key("Down");
        user.App.Key("space");
        twin.Key(NavigationKey.Down);
        twin.Key(NavigationKey.Press);
        user.WaitUndimmed("the unit menu");
        user.App.WaitFor(() => files().SavedGame.Mode == "PercentageToggle", "the percent unit in the settings file");

        // two records with Enter, the device tilted between them
        user.App.Key("Return");
        user.App.WaitFor(() => files().Saved2Game.RecordListIndex == 1, "the first record");
        user.App.Key("Right");
        user.App.Key("Return");
        user.App.WaitFor(() => files().Saved2Game.RecordListIndex == 2, "the second record");
        twin.Press(AnglePanel + "RecordButton");
        twin.Press(AnglePanel + "RecordButton");

        // the record list: R, delete the newest row, undo it, export, Esc
        user.App.Key("r");
        user.WaitDimmed("the record list");
        twin.Press(ControlPaths.RecordListButton);
        Tabs(user, twin.TabsTo(RecordWindow + "/ScrollView/Viewport/Content/Record0Panel/DeleteButton"));
        user.App.Key("space");
        twin.Key(NavigationKey.Press);
        user.App.WaitFor(() => files().Saved2Game.RecordListIndex == 1, "the deletion in the second state file");
        Tabs(user, twin.TabsTo(RecordWindow + "/UndoPanel/UndoButton"));
        user.App.Key("space");
        twin.Key(NavigationKey.Press);
        user.App.WaitFor(() => files().Saved2Game.RecordListIndex == 2, "the undone deletion in the second state file");
        Tabs(user, twin.TabsTo(RecordWindow + "/ExportButton"));
        user.App.Key("Return");
        user.App.WaitFor(() => Directory.GetFiles(user.App.DocumentsDir, "spirit-level-records-*.csv").Length == 1, "the CSV export");
        Assert.Equal(3, File.ReadAllLines(Directory.GetFiles(user.App.DocumentsDir)[0]).Length);
        user.App.Key("Escape");
        twin.Back();
        user.WaitUndimmed("the record list");

        // the alert editor: the first row up by three and switched on, saved by Esc
        user.App.Key("a");
        user.WaitDimmed("the alert editor");
        twin.Press(ControlPaths.AlertButton);
        Tabs(user, twin.TabsTo(AlertWindow + "/ZeroPanel/UpButton"));
        for (int i = 0; i < 3; i++) user.App.Key("space");
        for (int i = 0; i < 3; i++) twin.Key(NavigationKey.Press);
        user.App.Key("shift+Tab");
        twin.Key(NavigationKey.Previous);
        Tabs(user, twin.TabsTo(AlertWindow + "/ZeroPanel/CheckToggle"));
        user.App.Key("space");
        twin.Key(NavigationKey.Press);
        user.App.Key("Escape");
        twin.Back();
        user.WaitUndimmed("the alert editor");
        user.App.WaitFor(() => files().SavedGame.SoundAngleList is [{ Angle: 3f, EnabledAngle: true }, ..], "the first alert at 3°, on, in the settings file");

        // the settings: the grey bubble, saved by Esc
        user.App.Key("s");
        user.WaitDimmed("the settings window");
        twin.Press(SettingsButton);
        Tabs(user, twin.TabsTo(SettingsContent + "/ColorPanel/GrayToggle"));
        user.App.Key("space");
        user.App.Key("Escape");
        twin.Back();
        user.WaitUndimmed("the settings window");
        user.App.WaitFor(() => files().SavedGame.BubbleColor == "GrayToggle", "the grey bubble in the settings file");

        // the wizard, from the end of the settings list: Shift+Tab goes round to it from the first control (counted
        // from the end, as the toggles greyed out where no sound card or session bus is found lie before it)
        user.App.Key("s");
        user.WaitDimmed("the settings window");
        twin.Press(SettingsButton);
        int back = twin.TabsTo(SettingsContent + "/CalibrateOpenButton", NavigationKey.Previous);
        for (int i = 0; i < back; i++) user.App.Key("shift+Tab");
        user.App.Key("Return");
        user.Map.Press(SettingsButton);
        user.Map.Press(SettingsContent + "/CalibrateOpenButton");
        // lying flat: Enter is Calibrate; T turns it round; Enter again; Space skips each of the other edges (the
        // focus is on Skip while Calibrate waits for an edge the device is not on)
        Measure(user);
        user.App.Key("t");
        Measure(user);
        // the map's wizard skips to the same step, as the wizard lays its buttons out anew for each step
        user.Map.Press(SkipButton);
        foreach (var edge in new[] { "LandscapeLeft", "LandscapeRight", "PortraitUp", "PortraitDown" })
        {
            user.App.WaitForScreen(s => user.PlateButtonEnabled(s, SkipButton), $"Skip enabled for {edge}");
            user.App.Key("space");
            user.Map.Press(SkipButton);
        }
        // the wizard hands back to the settings window; Esc closes it and writes the file
        user.App.WaitForScreen(s => user.Patch(s, ControlPaths.SettingsClose).Brightness > 70, "the settings window after the wizard");
        user.App.Key("Escape");
        user.App.WaitFor(() => ((System.Numerics.Vector3)files().SavedGame.CalibrateFaceUpVector).Length() > 0.5f,
            "the lying-flat calibration in the settings file");
        Assert.Equal(System.Numerics.Vector3.Zero, (System.Numerics.Vector3)files().SavedGame.CalibrateLandscapeLeftVector);

        // Ctrl+Q quits as closing the window does
        user.App.QuickKeys("ctrl+q");
        Assert.Equal(0, user.App.WaitForExit(TimeSpan.FromSeconds(20)));
    }

    /// <summary>
    /// Enter once the step's instruction has faded in and its Calibrate is lit; returns when the wizard has measured it
    /// (the next text fades in from nothing). While the step's own text is still fading in it looks just as the next
    /// one does, so Enter waits for it to stand still.
    /// </summary>
    private static void Measure(UserSession user)
    {
        string calibrate = ControlPaths.WizardCalibrateButton;
        string text = ControlPaths.WizardText;
        user.WaitStill(user.Map.Centre(text), user.Map.Size(text), "the step's instruction");
        user.App.WaitForScreen(s => user.Patch(s, calibrate) is { R: > 180, B: < 100 }, "Calibrate enabled");
        user.App.Key("Return");
        user.App.WaitForScreen(s => user.Patch(s, calibrate).R < 150, "Calibrate disabled while measuring");
        user.App.WaitForScreen(s => user.Patch(s, text).LightShare < 0.002f, "the next instruction starting to fade in");
    }

    [UserRunFact]
    public void The_rating_prompt_is_answered_with_Tab_and_Space()
    {
        string dir = Directory.CreateTempSubdirectory("spirit-level-acceptance-").FullName;
        try
        {
            // due as the app starts, so it shows at once
            var store = new SpiritLevel.State.StateStore(dir, new SpiritLevel.Platform.Services.MemoryLog(), FixedWallClock.AtDefault());
            store.LoadAll();
            store.Saved3Game.RateElapsedTime = 240f;
            store.SaveGame3State();
            using var app = new DesktopApp(display, dir);
            app.WaitFor(() => app.FramesEnded > 30, "the main screen's first frames");
            // the first control is the first answer, "Never"
            app.Key("Tab");
            app.Key("space");
            app.WaitFor(() => Rated(dir), "the rating prompt answered Never in the third state file");
            app.QuickKeys("ctrl+q");
            Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(20)));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Whether the third state file says the app was rated, read from a copy so that reading cannot touch the app's own.</summary>
    private static bool Rated(string dir)
    {
        string copy = Directory.CreateTempSubdirectory("spirit-level-acceptance-read-").FullName;
        try
        {
            string source = Path.Combine(dir, "orvx3v1.gd");
            if (File.Exists(source)) File.Copy(source, Path.Combine(copy, "orvx3v1.gd"));
            var read = new SpiritLevel.State.StateStore(copy, new SpiritLevel.Platform.Services.MemoryLog(), FixedWallClock.AtDefault());
            read.LoadGame3State();
            return read.Saved3Game.IsRated;
        }
        finally
        {
            try { Directory.Delete(copy, true); } catch (IOException) { }
        }
    }
}
