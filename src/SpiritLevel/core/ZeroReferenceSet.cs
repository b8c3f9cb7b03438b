using System.Numerics;

namespace SpiritLevel.Core;

/// <summary>
/// Where a zero reference is taken: standing on one of the four edges, or lying flat after an edge of the
/// landscape or of the portrait family. The order is the order of the references' state file.
/// </summary>
public enum ReferencePosition
{
    LandscapeLeft,
    LandscapeRight,
    LandscapeFaceUp,
    PortraitUp,
    PortraitDown,
    PortraitFaceUp,
}

/// <summary>
/// The zero references: one vector per <see cref="ReferencePosition"/>, and for each level family the vector the core
/// chose last for its edges and the angles the displays take off.
/// </summary>
public sealed class ZeroReferenceSet
{
    /// <summary>How many positions there are.</summary>
    public const int Count = 6;

    private readonly Vector3[] taken = new Vector3[Count];

    /// <summary>The zero reference taken at a position; zero for none.</summary>
    public Vector3 this[ReferencePosition position]
    {
        get => taken[(int)position];
        set => taken[(int)position] = value;
    }

    /// <summary>The zero reference in force for the landscape edges and their angles.</summary>
    public FamilyReference Landscape { get; } = new();

    /// <summary>The zero reference in force for the portrait edges and their angles.</summary>
    public FamilyReference Portrait { get; } = new();

    /// <summary>The position whose zero reference applies while the device rests so (lying flat: the family of its last edge).</summary>
    public static ReferencePosition PositionOf(Orientation orientation, Orientation baseOrientation) => orientation switch
    {
        Orientation.LandscapeLeft => ReferencePosition.LandscapeLeft,
        Orientation.LandscapeRight => ReferencePosition.LandscapeRight,
        Orientation.PortraitUp => ReferencePosition.PortraitUp,
        Orientation.PortraitDown => ReferencePosition.PortraitDown,
        _ => baseOrientation.IsLandscape() ? ReferencePosition.LandscapeFaceUp : ReferencePosition.PortraitFaceUp,
    };

    /// <summary>Forgets every zero reference taken; the ones in force and their angles stay.</summary>
    public void ClearTaken() => Array.Clear(taken);
}

/// <summary>One level family's zero reference in force and its angles (z: roll; the family's pitch component: pitch).</summary>
public sealed class FamilyReference
{
    public Vector3 InForce { get; set; }
    public Vector3 Angle { get; set; }
}
