using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>
/// A lamp (a standard toggle) that lights while the device rests as <see cref="Lights"/> says. On entering
/// that rest it blinks (off, on, off, on, off, on: the first change at once, each later one more than 0.3 s
/// after the one before) and then stays lit; leaving puts it out at once.
/// </summary>
internal abstract class OrientationLampScript : AppComponent
{
    public const int Blinks = 6;
    public const float BlinkSeconds = 0.3f;

    private Accel3D? accel;
    private Toggle? toggle;
    private Orientation? lastOrientation;
    private int dirCount;
    private float dirTime;
    private bool dirOn;

    /// <summary>Whether the lamp lights for the current orientation.</summary>
    protected abstract bool Lights(Orientation orientation);

    protected override void Start()
    {
        accel = Route.Core;
        toggle = GetComponent<Toggle>();
    }

    protected override void Update()
    {
        if (accel is null || toggle is null) return;
        Orientation current = accel.Orientation;
        if (Lights(current))
        {
            if (lastOrientation != current)
            {
                dirCount = Blinks;
                // just past the limit, so the first change comes at once
                dirTime = 0.31f;
                dirOn = true;
            }
            dirTime += DeltaTime;
            if (dirTime > BlinkSeconds && dirCount > 0)
            {
                toggle.IsOn = !dirOn;
                dirOn = !dirOn;
                dirCount--;
                dirTime = 0;
            }
            if (dirCount == 0) toggle.IsOn = true;
        }
        else
        {
            toggle.IsOn = false;
            dirCount = 0;
        }
        lastOrientation = current;
    }
}

/// <summary>A lamp that lights while the device rests in <see cref="Edge"/>.</summary>
internal sealed class OrientationToggleScript : OrientationLampScript
{
    public Orientation? Edge;

    protected override bool Lights(Orientation orientation) => orientation == Edge;
}

/// <summary>A lamp that lights while the device lies flat on its back.</summary>
internal sealed class FaceUpToggleScript : OrientationLampScript
{
    protected override bool Lights(Orientation orientation) => orientation == Orientation.FaceUp;
}

/// <summary>A lamp that lights while the device stands on its long bottom edge ("LandscapeLeft" only).</summary>
internal sealed class HorizontalOrientationToggleScript : OrientationLampScript
{
    protected override bool Lights(Orientation orientation) => orientation == Orientation.LandscapeLeft;
}

/// <summary>A lamp that lights while the device stands on either short edge.</summary>
internal sealed class VerticalOrientationToggleScript : OrientationLampScript
{
    protected override bool Lights(Orientation orientation) => orientation.IsPortrait();
}
