using System.Numerics;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.State;

namespace SpiritLevel.Display;

/// <summary>
/// One level's zero reference as <see cref="ZeroReferenceController"/> works it: the family's two edges
/// with their tags and directions, the core's vectors it reads and writes, and the record fields it
/// saves to. The accessors are made once.
/// </summary>
internal sealed class ZeroReferenceFamily
{
    public static readonly ZeroReferenceFamily Horizontal = new()
    {
        First = new(Orientations.LandscapeLeft, Geometry.Right,
            new(ZeroReferenceTags.LandscapeLeft, Geometry.Up, Geometry.Up, Geometry.Forward),
            // taken face up, the pitch is measured against forward
            new(ZeroReferenceTags.LandLeftFaceUp, Geometry.Up, Geometry.Forward, Geometry.Forward),
            new(static core => core.ZeroReferenceLandscapeLeftVector, static (core, v) => core.ZeroReferenceLandscapeLeftVector = v)),
        Second = new(Orientations.LandscapeRight, Geometry.Left,
            new(ZeroReferenceTags.LandscapeRight, Geometry.Down, Geometry.Down, Geometry.Back),
            new(ZeroReferenceTags.LandRightFaceUp, Geometry.Down, Geometry.Down, Geometry.Back),
            new(static core => core.ZeroReferenceLandscapeRightVector, static (core, v) => core.ZeroReferenceLandscapeRightVector = v)),
        FaceUpVector = new(static core => core.ZeroReferenceLandscapeFaceUpVector, static (core, v) => core.ZeroReferenceLandscapeFaceUpVector = v),
        InForceVector = new(static core => core.ZeroReferenceLandscapeVector, static (core, v) => core.ZeroReferenceLandscapeVector = v),
        Angle = new(static core => core.ZeroReferenceLandscapeAngle, static (core, v) => core.ZeroReferenceLandscapeAngle = v),
        Save = static (record, saved) =>
        {
            record.ZeroReferenceLandscapeLeftVector = saved.FirstVector;
            record.ZeroReferenceLandscapeRightVector = saved.SecondVector;
            record.ZeroReferenceLandscapeFaceUpVector = saved.FaceUpVector;
            record.IsEnabledRefLandscapeLeft = saved.FirstOn;
            record.IsEnabledRefLandscapeRight = saved.SecondOn;
            record.ReferenceOrientation = saved.Tag;
        },
    };

    public static readonly ZeroReferenceFamily Vertical = new()
    {
        First = new(Orientations.PortraitUp, Geometry.Up,
            new(ZeroReferenceTags.PortraitUp, Geometry.Left, Geometry.Up, Geometry.Left),
            new(ZeroReferenceTags.PortraitUpFaceUp, Geometry.Left, Geometry.Right, Geometry.Forward),
            new(static core => core.ZeroReferencePortraitUpVector, static (core, v) => core.ZeroReferencePortraitUpVector = v)),
        Second = new(Orientations.PortraitDown, Geometry.Down,
            new(ZeroReferenceTags.PortraitDown, Geometry.Right, Geometry.Right, Geometry.Forward),
            new(ZeroReferenceTags.PortraitDownFaceUp, Geometry.Right, Geometry.Right, Geometry.Back),
            new(static core => core.ZeroReferencePortraitDownVector, static (core, v) => core.ZeroReferencePortraitDownVector = v)),
        FaceUpVector = new(static core => core.ZeroReferencePortraitFaceUpVector, static (core, v) => core.ZeroReferencePortraitFaceUpVector = v),
        InForceVector = new(static core => core.ZeroReferencePortraitVector, static (core, v) => core.ZeroReferencePortraitVector = v),
        Angle = new(static core => core.ZeroReferencePortraitAngle, static (core, v) => core.ZeroReferencePortraitAngle = v),
        Save = static (record, saved) =>
        {
            record.ZeroReferencePortraitUpVector = saved.FirstVector;
            record.ZeroReferencePortraitDownVector = saved.SecondVector;
            record.ZeroReferencePortraitFaceUpVector = saved.FaceUpVector;
            record.IsEnabledRefPortraitUp = saved.FirstOn;
            record.IsEnabledRefPortraitDown = saved.SecondOn;
            record.VerticalReferenceOrientation = saved.Tag;
        },
    };

    /// <summary>The edge whose copies the controller keeps first (left edge, portrait up).</summary>
    public required ReferenceEdge First { get; init; }

    public required ReferenceEdge Second { get; init; }

    /// <summary>The core's face-up equivalent, shared by both edges.</summary>
    public required CoreVector FaceUpVector { get; init; }

    /// <summary>The core's vector in force, which the core chooses each frame; the controller only clears it.</summary>
    public required CoreVector InForceVector { get; init; }

    /// <summary>The core's reference angles, read by the displays.</summary>
    public required CoreVector Angle { get; init; }

    /// <summary>Writes the family's fields of the second state record.</summary>
    public required Action<Game2State, SavedReference> Save { get; init; }

    /// <summary>The edge of this family named <paramref name="orientation"/>, or null.</summary>
    public ReferenceEdge? EdgeNamed(string orientation) =>
        orientation == First.Orientation ? First : orientation == Second.Orientation ? Second : null;

    /// <summary>The edge whose tag is <paramref name="tag"/> and whether it is the face-up one; false for a tag of none.</summary>
    public bool TryFindTag(string tag, out ReferenceEdge edge, out bool faceUp)
    {
        edge = tag == First.EdgeTag.Name || tag == First.FaceUpTag.Name ? First : Second;
        faceUp = tag == edge.FaceUpTag.Name;
        return faceUp || tag == edge.EdgeTag.Name;
    }
}

/// <summary>
/// One edge of a family: its orientation, the axis that turns its reading into the face-up one (−90°)
/// and back (+90°), its two tags, and the core's vector for it.
/// </summary>
internal sealed record ReferenceEdge(string Orientation, Vector3 TurnAxis, ReferenceTag EdgeTag, ReferenceTag FaceUpTag, CoreVector Vector);

/// <summary>A tag and the three directions its reference angles are measured against.</summary>
internal readonly record struct ReferenceTag(string Name, Vector3 D1, Vector3 D2, Vector3 D3)
{
    public Vector3 AnglesOf(Vector3 v) => ZeroReferenceMath.Angles(v, D1, D2, D3);
}

/// <summary>A zero-reference vector of the measurement core, read and written through the family.</summary>
internal readonly record struct CoreVector(Func<Accel3D, Vector3> Get, Action<Accel3D, Vector3> Set);

/// <summary>What a family saves: the core's three vectors, the flags of its two edges, and the tag.</summary>
internal readonly record struct SavedReference(Vector3 FirstVector, Vector3 SecondVector, Vector3 FaceUpVector,
    bool FirstOn, bool SecondOn, string Tag);
