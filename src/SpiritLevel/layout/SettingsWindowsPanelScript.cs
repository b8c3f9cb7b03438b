using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Layout;

/// <summary>
/// The settings window: opens upright for the last edge with its list at the top, turns with the phone,
/// and on closing writes the settings file and lays every orientation-following part out for the type in force.
/// </summary>
internal sealed class SettingsWindowsPanelScript : TurningWindowScript
{
    public const string ScrollViewName = "ScrollView";
    public const string CanvasName = "OptionCanvas";

    /// <summary>Placed widgets that are laid out again when the window closes, in this order.</summary>
    public static readonly IReadOnlyList<string> PlacedWidgetPaths =
    [
        "OptionCanvas/MainWindowPanel",
        "OptionCanvas/VerticalWindowPanel",
        "OptionCanvas/SettingsButtonPanel",
        "OptionCanvas/OrientationLockButton",
        "OptionCanvas/RecordShowButtonPanel",
    ];

    /// <summary>The camera background, whose guide lines turn with the layout.</summary>
    public required CameraBackground.WebcamBG Webcam { get; init; }

    /// <summary>The 3D view's camera choice, which the window's closing call sets for the orientation type.</summary>
    public required CameraManager Cameras { get; init; }

    /// <summary>The question asked before all calibrations are forgotten; the back key answers it "no" first.</summary>
    public ConfirmPanelScript? ResetQuestion;

    /// <summary>The question asked before the wizard clears the zero references in force.</summary>
    public ConfirmPanelScript? ZeroClearQuestion;

    protected override void OnEnable()
    {
        SnapOnOpen();
        ScrollToTop();
    }

    protected override void Update()
    {
        if (Engine.Input.BackKeyDown)
        {
            if (ResetQuestion is { IsOpen: true }) ResetQuestion.Dismiss();
            else if (ZeroClearQuestion is { IsOpen: true }) ZeroClearQuestion.Dismiss();
            else Close();
        }
        TurnTowardsBaseOrientation();
    }

    public void ScrollToTop()
    {
        var scroll = GameObject.FindChild(ScrollViewName)?.GetComponent<ScrollRect>();
        if (scroll is not null) scroll.VerticalNormalizedPosition = 1f;
    }

    /// <summary>Writes the settings file, hides the window and lays the screen out for the orientation type in force.</summary>
    public void Close()
    {
        Route.Store?.SaveGameState();
        ResetQuestion?.Dismiss();
        ZeroClearQuestion?.Dismiss();
        WindowOpener.Close(Route.Controller, GameObject);

        Orientation? orientation = Route.OrientationType.FixedEdge() ?? currentOrientation;
        Cameras.UpdateOrientation(orientation);
        // a hidden widget (the record-list button while there are no records) is not found and keeps its place
        foreach (string path in PlacedWidgetPaths)
            Engine.Find(path)?.GetComponent<PlacedWidgetScript>()?.SetOrientation(orientation);
        LayOutOtherButtons(orientation);
        Webcam.SetOrientation(orientation);
    }

    /// <summary>
    /// The other shown buttons that follow the orientation on the canvas (the camera and alert buttons) go
    /// with the rest, or a change of type would leave them in the old family's places. The torch keeps its
    /// own timing and the new-record panel lays itself out when a record is taken.
    /// </summary>
    private void LayOutOtherButtons(Orientation? orientation)
    {
        var canvas = Engine.Find(CanvasName);
        if (canvas is null) return;
        foreach (var child in canvas.Children)
        {
            if (!child.ActiveInHierarchy || PlacedWidgetPaths.Contains(child.Path)) continue;
            var placed = child.GetComponent<PlacedWidgetScript>();
            if (placed is null or CameraBackground.FlashlightButtonScript or Records.RecordEffectPanelScript) continue;
            placed.SetOrientation(orientation);
        }
    }
}
