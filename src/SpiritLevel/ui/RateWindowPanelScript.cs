using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// The rating prompt. It counts the time of use in the third state file and, once enough has passed,
/// shows itself on the first frame no other window is open. It stays active all the time, so its clock
/// and its turn keep running; hidden, it is moved off the canvas and shrunk to nothing, so on no window
/// shape is it drawn or does it catch a click.
/// </summary>
internal sealed class RateWindowPanelScript : TurningWindowScript
{
    public const string RateAction = "RateBtn";
    public const string LaterAction = "LaterBtn";
    public const string NeverAction = "NeverBtn";

    /// <summary>Seconds of use before the prompt comes back after the first time.</summary>
    public const float LaterRequestTime = 300f;

    /// <summary>
    /// Seconds without a key, click or wheel turn before a due prompt shows: it never comes up in the middle of work
    /// (nor takes the key being pressed). One due when the main screen starts shows at once.
    /// </summary>
    public const float QuietSeconds = 60f;

    private bool startChecked;

    private static readonly Vector2 ShownOffset = Vector2.Zero;
    public static readonly Vector2 HiddenOffset = new(1000, 0);

    public bool IsShown => RectTransform.AnchoredPosition == ShownOffset;

    protected override void Awake() => Show(false);

    private void Show(bool shown)
    {
        RectTransform.AnchoredPosition = shown ? ShownOffset : HiddenOffset;
        // the backdrop fits the shown window to the screen at its next step
        if (GetComponent<CanvasCover>() is { } cover) cover.Hidden = !shown;
        Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    protected override void Start()
    {
        accel = Route.Core;
    }

    protected override void Update()
    {
        var state = Route.Store?.Saved3Game;
        if (state is not null && Engine.Input.BackKeyDown && IsShown)
        {
            state.IsRated = false;
            state.RateElapsedTime = 0;
            Close();
        }
        TurnTowardsBaseOrientation();
        if (state is null || state.IsRated) return;
        state.RateElapsedTime += DeltaTime;
        bool atStart = !startChecked;
        startChecked = true;
        bool quiet = atStart || Engine.Time.Time - Engine.Input.LastActivity >= QuietSeconds;
        // the calibration wizard covers the screen without holding the window flag; the prompt waits for it too
        if (quiet && state.RateElapsedTime >= state.RateRequestTime && Route.Controller is { WindowOpen: false, Calibrating: false } controller)
        {
            Show(true);
            controller.WindowOpen = true;
            state.RateRequestTime = LaterRequestTime;
        }
    }

    /// <summary>The answer buttons' press, each passing its own name. Only an answer to the prompt in view counts.</summary>
    public void ButtonAction(string action)
    {
        var state = Route.Store?.Saved3Game;
        // the prompt is out of view but still active, so a stale or scripted press could reach its buttons:
        // it must not close a window it does not hold or reset the count
        if (state is null || !IsShown) return;
        switch (action)
        {
            case NeverAction:
                state.IsRated = true;
                Close();
                break;
            case LaterAction:
                state.IsRated = false;
                state.RateElapsedTime = 0;
                Close();
                break;
            case RateAction:
                state.IsRated = true;
                Close();
                RateAppScript.OpenStorePage(Engine, Route);
                break;
        }
    }

    public void Close()
    {
        Route.Store?.SaveGame3State();
        WindowOpener.Close(Route.Controller, null);
        Show(false);
        var type = Route.OrientationType;
        if (type == OrientationType.Horizontal) currentOrientation = Orientation.LandscapeLeft;
        else if (type == OrientationType.Vertical) currentOrientation = Orientation.PortraitUp;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Route.Store?.SaveGame3State();
    }
}
