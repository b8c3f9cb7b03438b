using System.Numerics;
using SpiritLevel.Core;

namespace SpiritLevel.Ui;

/// <summary>
/// One of the two level windows: shown (scale 1) and placed when the orientation belongs to its level,
/// hidden (scale 0) when the orientation type or the orientation belongs to the other level, and left as
/// it is otherwise, so lying flat keeps whichever window the last edge showed. The object stays active,
/// so the level inside keeps measuring while hidden. While the controls stay upright the orientation still
/// picks the window, and either lies along the bottom edge in the landscape layout.
/// </summary>
internal abstract class LevelWindowScript : PlacedWidgetScript
{
    private static readonly Vector3 ShownScale = new(1, 1, 0);

    /// <summary>True for the horizontal level's window, false for the vertical one.</summary>
    protected abstract bool ServesLandscape { get; }

    /// <summary>Whether calibration also forgets the stored orientation, so the window is laid out again afterwards.</summary>
    protected virtual bool ForgetsOrientationWhileCalibrating => false;

    protected override void Update()
    {
        if (Route.Controller is { Calibrating: true })
        {
            Hide();
            if (ForgetsOrientationWhileCalibrating) currentOrientation = "";
            return;
        }
        UpdateScreenOrientation();
    }

    public override void UpdateOrientation()
    {
        laidOutUpright = ControlsTurn.StayUpright(Route);
        switch (Decide(Route.OrientationType, currentOrientation))
        {
            case Visibility.Shown:
                RectTransform.LocalScale = ShownScale;
                if (laidOutUpright) PlaceFor(PlacementTable.MainWindow, ControlsTurn.UprightOrientation);
                else PlaceFor(currentOrientation);
                OnLaidOut(laidOutUpright);
                break;
            case Visibility.Hidden:
                Hide();
                break;
        }
    }

    /// <summary>Runs after the window was shown and placed.</summary>
    protected virtual void OnLaidOut(bool upright) { }

    private void Hide() => RectTransform.LocalScale = Vector3.Zero;

    private enum Visibility { Unchanged, Shown, Hidden }

    private Visibility Decide(string orientationType, string orientation)
    {
        bool ownLevel = ServesLandscape ? Orientations.IsLandscape(orientation) : Orientations.IsPortrait(orientation);
        bool otherLevel = ServesLandscape ? Orientations.IsPortrait(orientation) : Orientations.IsLandscape(orientation);
        string ownType = ServesLandscape ? OrientationTypes.Horizontal : OrientationTypes.Vertical;
        string otherType = ServesLandscape ? OrientationTypes.Vertical : OrientationTypes.Horizontal;

        if (orientationType == ownType) return ownLevel ? Visibility.Shown : Visibility.Unchanged;
        if (orientationType == otherType) return Visibility.Hidden;
        if (orientationType == OrientationTypes.Automatic)
            return ownLevel ? Visibility.Shown : otherLevel ? Visibility.Hidden : Visibility.Unchanged;
        return Visibility.Unchanged;
    }
}
