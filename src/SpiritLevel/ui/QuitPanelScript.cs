using SpiritLevel.App;
using SpiritLevel.Core;

namespace SpiritLevel.Ui;

/// <summary>
/// A notice over the screen that turns at once with the device's current orientation, with no type gate, and
/// stays upright while the controls do.
/// </summary>
internal abstract class TurningNoticeScript : AppComponent
{
    private Accel3D? accel;
    private Orientation? currentOrientation;

    protected override void OnEnable()
    {
        accel ??= Route.Core;
        WidgetTurn.SnapToCurrentOrientation(Route, RectTransform, accel, ref currentOrientation);
    }

    protected override void Start() => accel ??= Route.Core;

    protected override void Update() => WidgetTurn.SnapToCurrentOrientation(Route, RectTransform, accel, ref currentOrientation);
}

/// <summary>The quit notice: only keeps itself turned; the app controller shows and hides it.</summary>
internal sealed class QuitPanelScript : TurningNoticeScript;
