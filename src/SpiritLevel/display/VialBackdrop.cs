using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// The pale panel the liquid reads against. The vial shows through both faces of the level, and the
/// horizontal level's camera swings round to its back on the other long edge, so the panel keeps to
/// the side of the vial away from that camera: from either face it is behind the vial, never over it.
/// </summary>
internal sealed class VialBackdrop : Component
{
    /// <summary>The camera the panel hides from.</summary>
    public required Transform Viewer { get; init; }

    /// <summary>How far behind the vial's axis the panel stands, along the level's depth (world z).</summary>
    public float Distance;

    protected override void Update()
    {
        Vector3 p = Transform.LocalPosition;
        float level = Transform.Parent?.Position.Z ?? 0f;
        float side = Viewer.Position.Z <= level ? 1f : -1f;
        Transform.LocalPosition = new Vector3(p.X, p.Y, side * Distance);
    }
}
