using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// What tells one level's bubble and readout from the other's: its two edges, which components of the
/// reading and of the zero reference its angles are signed by, and its angle formulas. The shared
/// algorithms live in <see cref="BubbleDriver"/> and <see cref="AnglePanelScript"/>; the accessors are
/// made once, so the per-frame path allocates nothing.
/// </summary>
internal sealed class LevelFamily
{
    public static readonly LevelFamily Horizontal = new()
    {
        FirstEdge = Orientation.LandscapeLeft,
        SecondEdge = Orientation.LandscapeRight,
        Attitude = AttitudeAngles.Horizontal,
        RawRoll = AttitudeAngles.HorizontalRawRoll,
        FoldPitch = AttitudeAngles.FoldHorizontalPitch,
        RollSideOf = static v => v.X,
        PitchOf = static angles => angles.X,
        PitchArrowOf = static v => v.Y,
        ZeroReferenceAngle = static core => core.ZeroReferences.Landscape.Angle,
        ZeroReferenceRollSide = static core => core.ZeroReferences.Landscape.InForce.X,
        PitchReferences =
        [
            new(ZeroReferenceTags.LandscapeLeft, static core => core.ZeroReferences[ReferencePosition.LandscapeLeft].Z),
            new(ZeroReferenceTags.LandscapeRight, static core => core.ZeroReferences[ReferencePosition.LandscapeRight].Z, Adds: true),
            new(ZeroReferenceTags.LandLeftFaceUp, static core => core.ZeroReferences[ReferencePosition.LandscapeFaceUp].Z),
            new(ZeroReferenceTags.LandRightFaceUp, static core => core.ZeroReferences[ReferencePosition.LandscapeFaceUp].Y),
        ],
        FirstEdgePitchSign = 1f,
        SecondEdgeTracksUpRelDir = true,
        StartRollBlinkSteps = 0,
        BubbleMotion = BubbleMotion.AlongWorldX,
    };

    public static readonly LevelFamily Vertical = new()
    {
        FirstEdge = Orientation.PortraitUp,
        SecondEdge = Orientation.PortraitDown,
        Attitude = AttitudeAngles.Vertical,
        RawRoll = static (angles, _) => AttitudeAngles.VerticalRawRoll(angles),
        FoldPitch = AttitudeAngles.FoldVerticalPitch,
        RollSideOf = static v => v.Y,
        PitchOf = static angles => angles.Y,
        PitchArrowOf = static v => v.X,
        ZeroReferenceAngle = static core => core.ZeroReferences.Portrait.Angle,
        ZeroReferenceRollSide = static core => core.ZeroReferences.Portrait.InForce.Y,
        PitchReferences =
        [
            new(ZeroReferenceTags.PortraitUp, static core => core.ZeroReferences[ReferencePosition.PortraitUp].Z),
            new(ZeroReferenceTags.PortraitDown, static core => core.ZeroReferences[ReferencePosition.PortraitDown].X),
            new(ZeroReferenceTags.PortraitUpFaceUp, static core => core.ZeroReferences[ReferencePosition.PortraitFaceUp].Z),
            new(ZeroReferenceTags.PortraitDownFaceUp, static core => core.ZeroReferences[ReferencePosition.PortraitFaceUp].Z),
        ],
        FirstEdgePitchSign = -1f,
        SecondEdgeTracksUpRelDir = false,
        // the vertical roll arrows greet the user: each role blinks its six steps once after start
        StartRollBlinkSteps = DirectionArrows.BlinkSteps,
        BubbleMotion = BubbleMotion.AboutStartHeightTurning,
    };

    /// <summary>The edge whose group shows the arrows as drawn (right role on the right picture).</summary>
    public required Orientation FirstEdge { get; init; }

    /// <summary>The other edge of the family; its group swaps the roll arrows.</summary>
    public required Orientation SecondEdge { get; init; }

    /// <summary>The attitude angles (αx, αy, αz) of a calibrated reading.</summary>
    public required Func<Vector3, Vector3> Attitude { get; init; }

    /// <summary>The roll before the zero reference, from the attitude angles and the reading.</summary>
    public required Func<Vector3, Vector3, float> RawRoll { get; init; }

    /// <summary>Folds the pitch source onto the nearest level attitude.</summary>
    public required Func<float, float> FoldPitch { get; init; }

    /// <summary>The component of a reading whose sign says to which side the level rolls (also the roll arrows').</summary>
    public required Func<Vector3, float> RollSideOf { get; init; }

    /// <summary>The pitch among the attitude angles, and likewise among the zero reference's angles.</summary>
    public required Func<Vector3, float> PitchOf { get; init; }

    /// <summary>The component of a reading the pitch arrows follow.</summary>
    public required Func<Vector3, float> PitchArrowOf { get; init; }

    /// <summary>The zero reference's angles in force in the core (z: roll, <see cref="PitchOf"/>: pitch).</summary>
    public required Func<Accel3D, Vector3> ZeroReferenceAngle { get; init; }

    /// <summary>The component of the zero-reference vector in force whose sign the reference roll takes.</summary>
    public required Func<Accel3D, float> ZeroReferenceRollSide { get; init; }

    /// <summary>How each zero-reference tag takes its pitch off; a tag not listed takes nothing off.</summary>
    public required PitchReference[] PitchReferences { get; init; }

    /// <summary>Sign of the pitch arrows' component in the first edge's group; the second edge's group has the other.</summary>
    public required float FirstEdgePitchSign { get; init; }

    /// <summary>Whether a pitch direction change in the second edge's group also updates the kept up flag.</summary>
    public required bool SecondEdgeTracksUpRelDir { get; init; }

    /// <summary>Blink steps each roll arrow starts with.</summary>
    public required int StartRollBlinkSteps { get; init; }

    /// <summary>How the level's bubble moves with its travel.</summary>
    public required BubbleMotion BubbleMotion { get; init; }

    /// <summary>The roll signed by the side the level leans to, less the zero reference's roll.</summary>
    public float ReferencedRoll(Accel3D core, float rawRoll, Vector3 a) =>
        rawRoll * Geometry.Sign(RollSideOf(a)) - ZeroReferenceAngle(core).Z * Geometry.Sign(ZeroReferenceRollSide(core));

    /// <summary>The pitch with the zero reference taken off, by the way the reference was taken.</summary>
    public float PitchSource(Accel3D core, string? tag, Vector3 angles, Vector3 a)
    {
        foreach (var reference in PitchReferences)
        {
            if (reference.Tag != tag) continue;
            float signedPitch = PitchOf(angles) * Geometry.Sign(a.Z);
            float offset = PitchOf(ZeroReferenceAngle(core)) * Geometry.Sign(reference.SideOf(core));
            return MathF.Abs(reference.Adds ? signedPitch + offset : signedPitch - offset);
        }
        return PitchOf(angles);
    }
}

/// <summary>One zero-reference tag's pitch correction: the sign source of the reference pitch, and whether it is added.</summary>
internal readonly record struct PitchReference(string Tag, Func<Accel3D, float> SideOf, bool Adds = false);
