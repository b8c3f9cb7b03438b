using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// A widget that jumps to its row of <see cref="PlacementTable"/> whenever the orientation it follows
/// changes to one its orientation type admits. Members differ only in their row, their trigger and their
/// per-frame step.
/// </summary>
internal abstract class PlacedWidgetScript : AppComponent
{
    /// <summary>The orientation last laid out for; null until the first layout.</summary>
    public Orientation? currentOrientation;

    /// <summary>Whether the last layout kept the controls upright; a change of the preference lays the widget out again.</summary>
    protected bool laidOutUpright;

    /// <summary>Where this widget goes for each orientation.</summary>
    protected abstract PlacementRow Placement { get; }

    /// <summary>Follows the last edge orientation instead of the current one (which may be "FaceUp").</summary>
    protected virtual bool FollowsBaseOrientation => false;

    protected override void Update() => UpdateScreenOrientation();

    /// <summary>The change test: lays the widget out when the followed orientation differs from the stored one.</summary>
    public void UpdateScreenOrientation()
    {
        if (Route.Core is not { } core) return;
        Orientation trigger = FollowsBaseOrientation ? core.BaseOrientation : core.Orientation;
        if (currentOrientation == trigger && laidOutUpright == ControlsTurn.StayUpright(Route)) return;
        currentOrientation = trigger;
        UpdateOrientation();
    }

    /// <summary>
    /// Lays the widget out for the stored orientation, if the orientation type admits it; while the controls
    /// stay upright, in its landscape place whatever the orientation.
    /// </summary>
    public virtual void UpdateOrientation()
    {
        laidOutUpright = ControlsTurn.StayUpright(Route);
        bool placed = laidOutUpright
            ? PlaceFor(ControlsTurn.UprightOrientation)
            : OrientationGate.Admits(Route.OrientationType, currentOrientation) && PlaceFor(currentOrientation);
        if (placed) OnPlaced();
    }

    /// <summary>
    /// For our own buttons beside the level (alerts, camera): shrinks the widget out of sight while the
    /// calibration wizard shows and back afterwards. True while it is hidden.
    /// </summary>
    protected bool StepAsideWhileCalibrating(InitGame? controller)
    {
        bool calibrating = controller is { Calibrating: true };
        Transform.LocalScale = calibrating ? Vector3.Zero : Vector3.One;
        return calibrating;
    }

    /// <summary>Runs after each layout by the type gate (a widget that shows itself when placed sets its scale here).</summary>
    protected virtual void OnPlaced() { }

    /// <summary>Stores a given orientation and lays the widget out for it.</summary>
    public void SetOrientation(Orientation? orientation)
    {
        currentOrientation = orientation;
        UpdateOrientation();
    }

    /// <summary>Moves and turns the widget to its cell for the orientation; false when the row has none.</summary>
    protected bool PlaceFor(Orientation? orientation) => PlaceFor(Placement, orientation);

    protected bool PlaceFor(PlacementRow row, Orientation? orientation)
    {
        if (!row.TryGet(orientation, out var placement)) return false;
        placement.ApplyTo(RectTransform);
        return true;
    }
}
