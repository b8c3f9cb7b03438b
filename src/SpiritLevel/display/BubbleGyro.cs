using System.Numerics;

namespace SpiritLevel.Display;

/// <summary>
/// The horizontal level's bubble: slides along world x, level at x = 0 (absolute, not from its start).
/// </summary>
internal sealed class BubbleGyro : BubbleDriver
{
    public BubbleGyro() : base(LevelFamily.Horizontal) { }

    protected override void Place(float travel, Vector3 angles)
    {
        Vector3 position = Transform.Position;
        Transform.Position = new Vector3(travel, position.Y, position.Z);
    }
}
