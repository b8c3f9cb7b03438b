using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Reliability;

using SpiritLevel.State;

/// <summary>
/// What must hold after every frame of the running app, whatever was pressed or sensed: the record list's shape, the
/// window flag against the windows actually shown, the calibration flag against the wizard, every readout a finite
/// number, the no-signal dash or a slope's infinity sign, and every state file present and, once the app has
/// (re)written it, decoding cleanly. Windows are found at run time among the overlay canvas's children, so windows
/// added later are covered as they come.
/// </summary>
internal sealed class AppInvariants
{
    /// <summary>The two level windows are part of the main screen, not windows that cover it.</summary>
    private static readonly string[] LevelWindows = ["MainWindowPanel", "VerticalWindowPanel"];

    /// <summary>The calibration wizard: its opener clears the window flag and it sets the flag again as it closes.</summary>
    public const string Wizard = "CalibrateProccessWindow";

    /// <summary>The rating prompt stays active and is shown by moving it into view at offset (0, 0).</summary>
    public const string RatingPrompt = "RateWindowPanel";

    private readonly Engine engine;
    private readonly SceneObject optionCanvas;
    private readonly InitGame controller;
    private readonly SpiritLevel.Core.Accel3D core;
    private readonly GameStateManager store;
    private readonly WatchedFile[] files;
    private readonly TextLabel[] readouts;
    private readonly HashSet<string> windowsSeen = new(StringComparer.Ordinal);

    public AppInvariants(TestApp app)
    {
        engine = app.Engine;
        optionCanvas = engine.Find(ControlPaths.Canvas) ?? throw new InvalidOperationException("no OptionCanvas on the main screen");
        var route = new AppRoute(engine);
        controller = route.Controller ?? throw new InvalidOperationException("no InitGame");
        core = route.Core!;
        store = GameStateManager.Of(engine) ?? throw new InvalidOperationException("no state store");
        files =
        [
            new(app.DataDir + StateStore.GameStateFileName, (s, n) => StateFileReader.ReadGameState(s, n)),
            new(app.DataDir + StateStore.Game2StateFileName, (s, n) => StateFileReader.ReadGame2State(s, n)),
            new(app.DataDir + StateStore.Game3StateFileName, (s, n) => StateFileReader.ReadGame3State(s, n)),
        ];
        // the files as they are now were loaded, not written, by this run; only what it writes from here on is checked
        foreach (var file in files) file.Changed();
        readouts = ReadoutPaths.Select(p => app.Get<TextLabel>(p)).ToArray();
    }

    /// <summary>The numbers of both levels' readouts.</summary>
    public static readonly string[] ReadoutPaths =
    [
        ControlPaths.AngleText, ControlPaths.Angle2Text,
        ControlPaths.VerticalAngleText, ControlPaths.VerticalAngle2Text,
    ];

    /// <summary>
    /// A finite number in the app's culture, the no-signal dash, or the sign a slope unit shows from 90° on; null when
    /// it is one of those.
    /// </summary>
    public static string? ReadoutProblem(string text) =>
        text == SpiritLevel.Display.AnglePanelScript.NoSignalReadout || text == SpiritLevel.Display.UnitConversion.Infinity
        || (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.CurrentCulture, out double value) && double.IsFinite(value))
            ? null
            : $"a readout shows \"{text}\"";

    /// <summary>State files decoded so far because the app had written them.</summary>
    public int FileChecks { get; private set; }

    /// <summary>Windows that have been shown at least once.</summary>
    public IReadOnlyCollection<string> WindowsSeen => windowsSeen;

    public static bool IsWindow(SceneObject child) =>
        (child.Name.EndsWith("WindowPanel", StringComparison.Ordinal) || child.Name.EndsWith("Window", StringComparison.Ordinal))
        && Array.IndexOf(LevelWindows, child.Name) < 0;

    public static bool IsShown(SceneObject window) =>
        window.ActiveInHierarchy
        && (window.Name != RatingPrompt || window.RectTransform?.AnchoredPosition == Vector2.Zero);

    /// <summary>Ten entries, the first RecordListIndex of them measurements and the rest blank; null when it holds.</summary>
    public static string? RecordListProblem(Game2State references)
    {
        var records = references.RecordList;
        int index = references.RecordListIndex;
        if (records.Count != Game2State.RecordCapacity)
            return $"RecordList holds {records.Count} entries";
        if (index is < 0 or > Game2State.RecordCapacity)
            return $"RecordListIndex is {index}";
        for (int i = 0; i < records.Count; i++)
        {
            if (records[i].IsBlank() == i < index)
                return $"RecordList[{i}] is {(i < index ? "blank below" : "a measurement at or above")} RecordListIndex {index}";
        }
        return null;
    }

    /// <summary>The first invariant that fails now, or null.</summary>
    public string? Violation()
    {
        if (RecordListProblem(store.Saved2Game) is { } recordProblem)
            return recordProblem;

        string? coveringWindow = null;
        bool wizardShown = false;
        bool hasWizard = false;
        foreach (var child in optionCanvas.Children)
        {
            if (!IsWindow(child)) continue;
            if (child.Name == Wizard) hasWizard = true;
            if (!IsShown(child)) continue;
            windowsSeen.Add(child.Name);
            if (child.Name == Wizard) wizardShown = true;
            else coveringWindow ??= child.Name;
        }
        if (controller.WindowOpen != coveringWindow is not null)
            return controller.WindowOpen
                ? $"WindowOpen is set but no window is shown{(wizardShown ? " (only the calibration wizard)" : "")}"
                : $"{coveringWindow} is shown but WindowOpen is clear";
        if (hasWizard && controller.Calibrating != wizardShown)
            return $"Calibrating is {controller.Calibrating} while the wizard is {(wizardShown ? "shown" : "hidden")}";

        foreach (var label in readouts)
            if (ReadoutProblem(label.Text) is { } readoutProblem)
                return $"{label.GameObject.Path}: {readoutProblem} (unit {store.SavedGame.Mode}, orientation {core.Orientation}, reading {core.CalibrateRefAverageAccel}, sample {engine.Sensor.Current})";

        foreach (var file in files)
        {
            if (!file.Exists) return $"{Path.GetFileName(file.Path)} has vanished";
            if (!file.Changed()) continue;
            FileChecks++;
            if (file.Problem() is { } problem) return problem;
        }
        return null;
    }

    /// <summary>One state file, decoded again whenever its write time or length changes.</summary>
    private sealed class WatchedFile(string path, Action<Stream, List<string>> decode)
    {
        private DateTime lastWrite;
        private long length = -1;

        public string Path => path;

        public bool Exists => File.Exists(path);

        public bool Changed()
        {
            var info = new FileInfo(path);
            if (!info.Exists) return false;
            if (info.LastWriteTimeUtc == lastWrite && info.Length == length) return false;
            lastWrite = info.LastWriteTimeUtc;
            length = info.Length;
            return true;
        }

        public string? Problem()
        {
            var notes = new List<string>();
            try
            {
                using var stream = new MemoryStream(File.ReadAllBytes(path), writable: false);
                decode(stream, notes);
            }
            catch (Exception e)
            {
                return $"{System.IO.Path.GetFileName(path)} does not decode: {e.GetType().Name}: {e.Message}";
            }
            return notes.Count == 0 ? null : $"{System.IO.Path.GetFileName(path)} needed repairs: {string.Join("; ", notes)}";
        }
    }
}
