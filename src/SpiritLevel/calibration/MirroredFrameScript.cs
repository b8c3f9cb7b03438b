using System.Numerics;
using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.Platform.Services;

namespace SpiritLevel.Calibration;

/// <summary>
/// Tells a sensor whose frame reads mirrored from a device put down the way the wizard shows: lying face up, it
/// reads face down; on an edge, it reads the opposite edge, or an edge a quarter round.
/// </summary>
internal static class FrameCheck
{
    private const float Clear = 0.7071f;

    /// <summary>What the text says of the reading.</summary>
    public enum Kind { None, FaceDown, OppositeEdge, QuarterTurned }

    /// <summary>The fix a reading calls for while the device rests as <paramref name="shown"/>; none when it reads as it should or not clearly.</summary>
    /// <param name="reading">the core's filtered reading (<see cref="Accel3D.AverageAccel"/>)</param>
    public static (Kind Kind, SensorFix Fix) Suggest(Orientation? shown, Vector3 reading)
    {
        bool edgeY = shown is Orientation.LandscapeLeft or Orientation.LandscapeRight;
        bool edgeX = shown is Orientation.PortraitUp or Orientation.PortraitDown;
        if (shown == Orientation.FaceUp)
            return reading.Z > Clear ? (Kind.FaceDown, new SensorFix(false, false, true, false)) : default;
        if (!edgeX && !edgeY) return default;
        float along = edgeY ? reading.Y : reading.X, across = edgeY ? reading.X : reading.Y;
        // the reading of each edge: LandscapeLeft +y, LandscapeRight −y, PortraitUp −x, PortraitDown +x
        float expected = shown is Orientation.LandscapeLeft or Orientation.PortraitDown ? 1f : -1f;
        if (along * expected < -Clear) return (Kind.OppositeEdge, new SensorFix(edgeX, edgeY, false, false));
        if (MathF.Abs(across) > Clear)
        {
            // swapped, and the sign of the axis that comes in turned right first (the signs go before the swap)
            bool negate = across * expected < 0;
            return (Kind.QuarterTurned, new SensorFix(negate && edgeY, negate && edgeX, false, true));
        }
        return default;
    }
}

/// <summary>
/// In the wizard: when the reading stays for a second what a mirrored frame reads (<see cref="FrameCheck"/>), says so
/// in plain words and offers the fix, which is kept for this sensor and applied to its samples before anything
/// else. Nothing is changed unless the user presses the fix; the settings window's Sensor section undoes it.
/// </summary>
internal sealed class MirroredFrameScript : AppComponent
{
    public const string PanelName = "MirroredFramePanel";
    public const string TextName = "Text";
    public const string FixButtonName = "FixFrameButton";
    private const float SteadySeconds = 1f;

    public required CalibrationWizardView Wizard { get; init; }
    public required SceneObject Panel { get; init; }
    public required TextLabel Text { get; init; }

    private float steadyFor;
    private FrameCheck.Kind shown;
    private SensorFix offered;

    protected override void Start() => Panel.SetActive(false);

    protected override void Update()
    {
        var (kind, fix) = Wizard.Run.AwaitedOrientation is { } awaited && Route.Core is { } core
            ? FrameCheck.Suggest(awaited, core.AverageAccel)
            : default;
        if (kind == FrameCheck.Kind.None || fix != offered)
        {
            steadyFor = 0f;
            offered = fix;
            Show(FrameCheck.Kind.None);
            if (kind == FrameCheck.Kind.None) return;
        }
        steadyFor += DeltaTime;
        if (steadyFor >= SteadySeconds) Show(kind);
    }

    private void Show(FrameCheck.Kind kind)
    {
        if (kind == shown) return;
        shown = kind;
        Panel.SetActive(kind != FrameCheck.Kind.None);
        if (kind == FrameCheck.Kind.None) return;
        Text.Text = Route.Text(kind switch
        {
            FrameCheck.Kind.FaceDown => "mirrored_frame_face_down",
            FrameCheck.Kind.OppositeEdge => "mirrored_frame_edge",
            _ => "mirrored_frame_turned",
        });
    }

    /// <summary>The fix button: adds the offered fix to the one in force for this sensor and keeps it.</summary>
    public void ApplyFix()
    {
        if (shown == FrameCheck.Kind.None || Route.Preferences is not { } preferences) return;
        var source = Engine.Services.Accelerometer;
        var fix = Engine.Sensor.Fix.Then(offered);
        preferences.SetSensorFix(source.Name, fix);
        Engine.Sensor.RefreshFix();
        Engine.Services.Log.Info($"{source.Name}: its frame read mirrored; fixed by the user ({fix.Format()})");
        offered = default;
        steadyFor = 0f;
        Show(FrameCheck.Kind.None);
    }
}
