using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>The quit notice: only keeps itself upright; the app controller shows and hides it.</summary>
public sealed class QuitPanelScript : Component
{
    public Accel3D? accel;
    public string currentOrientation = "";

    protected override void OnEnable()
    {
        accel ??= MainScreenLinks.Core(Engine);
        WidgetTurn.SnapToCurrentOrientation(Engine, RectTransform, accel, ref currentOrientation);
    }

    protected override void Start() => accel ??= MainScreenLinks.Core(Engine);

    protected override void Update() => WidgetTurn.SnapToCurrentOrientation(Engine, RectTransform, accel, ref currentOrientation);
}
