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
        First = new(Orientation.LandscapeLeft, Geometry.Right,
            new(ZeroReferenceTags.LandscapeLeft, Geometry.Up, Geometry.Up, Geometry.Forward),
            // taken face up, the pitch is measured against forward
            new(ZeroReferenceTags.LandLeftFaceUp, Geometry.Up, Geometry.Forward, Geometry.Forward),
            new TakenVector(ReferencePosition.LandscapeLeft)),
        Second = new(Orientation.LandscapeRight, Geometry.Left,
            new(ZeroReferenceTags.LandscapeRight, Geometry.Down, Geometry.Down, Geometry.Back),
            new(ZeroReferenceTags.LandRightFaceUp, Geometry.Down, Geometry.Down, Geometry.Back),
            new TakenVector(ReferencePosition.LandscapeRight)),
        FaceUpVector = new TakenVector(ReferencePosition.LandscapeFaceUp),
        InForceVector = new(static core => core.ZeroReferences.Landscape.InForce, static (core, v) => core.ZeroReferences.Landscape.InForce = v),
        Angle = new(static core => core.ZeroReferences.Landscape.Angle, static (core, v) => core.ZeroReferences.Landscape.Angle = v),
        SaveFlags = static (record, saved) =>
        {
            record.IsEnabledRefLandscapeLeft = saved.FirstOn;
            record.IsEnabledRefLandscapeRight = saved.SecondOn;
            record.ReferenceOrientation = saved.Tag;
        },
    };

    public static readonly ZeroReferenceFamily Vertical = new()
    {
        First = new(Orientation.PortraitUp, Geometry.Up,
            new(ZeroReferenceTags.PortraitUp, Geometry.Left, Geometry.Up, Geometry.Left),
            new(ZeroReferenceTags.PortraitUpFaceUp, Geometry.Left, Geometry.Right, Geometry.Forward),
            new TakenVector(ReferencePosition.PortraitUp)),
        Second = new(Orientation.PortraitDown, Geometry.Down,
            new(ZeroReferenceTags.PortraitDown, Geometry.Right, Geometry.Right, Geometry.Forward),
            new(ZeroReferenceTags.PortraitDownFaceUp, Geometry.Right, Geometry.Right, Geometry.Back),
            new TakenVector(ReferencePosition.PortraitDown)),
        FaceUpVector = new TakenVector(ReferencePosition.PortraitFaceUp),
        InForceVector = new(static core => core.ZeroReferences.Portrait.InForce, static (core, v) => core.ZeroReferences.Portrait.InForce = v),
        Angle = new(static core => core.ZeroReferences.Portrait.Angle, static (core, v) => core.ZeroReferences.Portrait.Angle = v),
        SaveFlags = static (record, saved) =>
        {
            record.IsEnabledRefPortraitUp = saved.FirstOn;
            record.IsEnabledRefPortraitDown = saved.SecondOn;
            record.VerticalReferenceOrientation = saved.Tag;
        },
    };

    /// <summary>The edge whose copies the controller keeps first (left edge, portrait up).</summary>
    public required ReferenceEdge First { get; init; }

    public required ReferenceEdge Second { get; init; }

    /// <summary>The core's face-up equivalent, shared by both edges.</summary>
    public required TakenVector FaceUpVector { get; init; }

    /// <summary>The core's vector in force, which the core chooses each frame; the controller only clears it.</summary>
    public required CoreVector InForceVector { get; init; }

    /// <summary>The core's reference angles, read by the displays.</summary>
    public required CoreVector Angle { get; init; }

    /// <summary>Writes the family's flags and tag into the second state record.</summary>
    public required Action<Game2State, SavedReference> SaveFlags { get; init; }

    /// <summary>Writes the family's fields of the second state record.</summary>
    public void Save(Game2State record, SavedReference saved)
    {
        StoredVectors.ZeroReference(record, First.Vector.Position) = saved.FirstVector;
        StoredVectors.ZeroReference(record, Second.Vector.Position) = saved.SecondVector;
        StoredVectors.ZeroReference(record, FaceUpVector.Position) = saved.FaceUpVector;
        SaveFlags(record, saved);
    }

    /// <summary>The edge of this family named <paramref name="orientation"/>, or null.</summary>
    public ReferenceEdge? EdgeNamed(Orientation orientation) =>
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
internal sealed record ReferenceEdge(Orientation Orientation, Vector3 TurnAxis, ReferenceTag EdgeTag, ReferenceTag FaceUpTag, TakenVector Vector);

/// <summary>A tag and the three directions its reference angles are measured against.</summary>
internal readonly record struct ReferenceTag(string Name, Vector3 D1, Vector3 D2, Vector3 D3)
{
    public Vector3 AnglesOf(Vector3 v) => ZeroReferenceMath.Angles(v, D1, D2, D3);
}

/// <summary>A zero-reference vector of the measurement core, read and written through the family.</summary>
internal readonly record struct CoreVector(Func<Accel3D, Vector3> Get, Action<Accel3D, Vector3> Set);

/// <summary>The core's zero reference taken at one position.</summary>
internal readonly record struct TakenVector(ReferencePosition Position)
{
    public Vector3 Get(Accel3D core) => core.ZeroReferences[Position];
    public void Set(Accel3D core, Vector3 v) => core.ZeroReferences[Position] = v;
}

/// <summary>What a family saves: the core's three vectors, the flags of its two edges, and the tag.</summary>
internal readonly record struct SavedReference(Vector3 FirstVector, Vector3 SecondVector, Vector3 FaceUpVector,
    bool FirstOn, bool SecondOn, string Tag);
