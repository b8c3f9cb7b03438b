using System.Numerics;

namespace SpiritLevel.Tests.Reliability;

/// <summary>
/// A seeded random walk of the raw sensor sample through the five resting orientations: it rests a while in one, with
/// a tilt and a turn, sways a little, then moves over to another. Now and then the sensor glitches, for a frame or for
/// a burst of them: a zero or an over-range sample as real ones give, or what a broken driver or a bad scale gives,
/// NaN, an infinity or a huge value in one axis or all.
/// </summary>
internal sealed class SensorWalk
{
    /// <summary>Raw samples of the resting orientations, in g and screen axes.</summary>
    public static readonly (string Name, Vector3 Sample)[] Orientations =
    [
        ("FaceUp", new Vector3(0, 0, -1)),
        ("LandscapeLeft", new Vector3(0, -1, 0)),
        ("LandscapeRight", new Vector3(0, 1, 0)),
        ("PortraitUp", new Vector3(1, 0, 0)),
        ("PortraitDown", new Vector3(-1, 0, 0)),
    ];

    private const float GlitchChance = 0.002f;

    private static readonly float[] Hostile = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.MaxValue, 1e30f, -1e30f];

    private readonly Random random;
    private Vector3 from;
    private Vector3 to;
    private int moveFrames;
    private int restFrames;
    private int frame;
    private float swayDeg;
    private int glitchFrames;
    private Func<Vector3, Vector3> glitch = v => v;

    public SensorWalk(Random random)
    {
        this.random = random;
        from = to = Orientations[1].Sample;
        Current = from;
    }

    public Vector3 Current { get; private set; }

    /// <summary>The resting orientation the walk is heading to (or resting in).</summary>
    public string Target { get; private set; } = "LandscapeLeft";

    public Vector3 Next()
    {
        if (frame >= moveFrames + restFrames) BeginLeg();
        Vector3 sample;
        if (frame < moveFrames)
        {
            float t = (frame + 1f) / moveFrames;
            sample = Vector3.Normalize(Vector3.Lerp(from, to, t) + new Vector3(0, 0, 1e-3f));
        }
        else
        {
            // a slow sway about the rest, as a hand or a table would give it
            float sway = swayDeg * MathF.Sin(frame * 0.05f) * MathF.PI / 180;
            sample = Vector3.Transform(to, Quaternion.CreateFromYawPitchRoll(sway, sway * 0.5f, 0));
        }
        frame++;
        if (glitchFrames == 0 && random.NextSingle() < GlitchChance) BeginGlitch();
        if (glitchFrames > 0)
        {
            glitchFrames--;
            sample = glitch(sample);
        }
        Current = sample;
        return sample;
    }

    /// <summary>What the last glitch did, for failure messages.</summary>
    public string LastGlitch { get; private set; } = "none";

    private void BeginGlitch()
    {
        glitchFrames = random.Next(3) == 0 ? random.Next(2, 120) : 1;
        float bad = Hostile[random.Next(Hostile.Length)];
        int axis = random.Next(3);
        (glitch, LastGlitch) = random.Next(4) switch
        {
            0 => ((Func<Vector3, Vector3>)(_ => Vector3.Zero), "zero"),
            1 => (v => v * 4, "four times over range"),
            2 => (v => WithAxis(v, axis, bad), $"axis {axis} = {bad}"),
            _ => (_ => new Vector3(bad), $"every axis = {bad}"),
        };
        LastGlitch += $" for {glitchFrames} frames";
    }

    private static Vector3 WithAxis(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    private void BeginLeg()
    {
        from = Current == Vector3.Zero || !float.IsFinite(Current.X + Current.Y + Current.Z) || Current.Length() > 2 ? to : Current;
        var (name, rest) = Orientations[random.Next(Orientations.Length)];
        Target = name;
        // tilts up to 25 degrees either way (often less), so some rests sit near the edge of an orientation
        float Tilt() => (random.NextSingle() * 2 - 1) * (random.Next(3) == 0 ? 25f : 4f) * MathF.PI / 180;
        to = Vector3.Transform(rest, Quaternion.CreateFromYawPitchRoll(Tilt(), Tilt(), Tilt()));
        moveFrames = random.Next(1, 90);
        restFrames = random.Next(20, 900);
        swayDeg = random.Next(3) == 0 ? random.NextSingle() * 2 : 0;
        frame = 0;
    }
}
