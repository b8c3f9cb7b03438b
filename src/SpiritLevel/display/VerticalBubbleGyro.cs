using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// The vertical level's bubble: slides along world y about its start height by the roll on a short
/// edge, and turns about world y as the device leans forwards or backwards.
/// </summary>
internal sealed class VerticalBubbleGyro : BubbleDriver
{
    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;

    public VerticalBubbleGyro() : base(LevelFamily.Vertical) { }

    protected override void Start()
    {
        base.Start();
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
    }

    protected override void Place(float travel, Vector3 angles)
    {
        Vector3 position = Transform.Position;
        Transform.Position = new Vector3(position.X, startPosition.Y + travel, position.Z);
        Vector3 e = Geometry.EulerAngles(startRotation);
        Transform.Rotation = Geometry.Euler(e.X, e.Y - angles.Y, e.Z);
    }
}
