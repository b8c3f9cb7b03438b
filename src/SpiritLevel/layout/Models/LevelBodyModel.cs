using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout.Models;

/// <summary>
/// The aluminium body of a level in its own frame: long axis x, top +y, front −z, centred on the
/// origin. A window is milled through it round the vial, open at the front, the back and (through
/// a slot between two rails) the top, so the vial reads from the front and from above.
/// </summary>
internal static class LevelBodyModel
{
    public const float Height = 0.8f;
    public const float Depth = 0.5f;
    public const float WindowHalfLength = 1.62f;
    public const float BridgeTop = -0.14f;
    public const float RailBottom = 0.3f;
    public const float RailDepth = 0.1f;
    public const float CapThickness = 0.22f;
    public const float EdgeRadius = 0.035f;

    /// <summary>Height of the vial's axis in the body frame: high in the window, so it shows through the top slot.</summary>
    public const float VialHeight = 0.06f;

    private const float HalfHeight = Height / 2, HalfDepth = Depth / 2;
    private const float CapOverlap = 0.06f;
    private const float LineWidth = 0.022f;
    private const float LineHeight = 0.35f;

    /// <summary>The body: two end blocks, the bridge under the window and the two rails over it.</summary>
    public static Mesh Body(float length)
    {
        float metalEnd = length / 2 - CapThickness + CapOverlap;
        float joint = WindowHalfLength + 0.04f;
        var b = new MeshBuilder();
        foreach (float side in Sides)
        {
            float inner = side * WindowHalfLength, outer = side * metalEnd;
            b.RoundedBox(new Vector3((inner + outer) / 2, 0, 0), new Vector3(MathF.Abs(outer - inner), Height, Depth), EdgeRadius);
        }
        float bridgeHeight = BridgeTop + HalfHeight;
        b.RoundedBox(new Vector3(0, -HalfHeight + bridgeHeight / 2, 0), new Vector3(2 * joint, bridgeHeight, Depth), EdgeRadius);
        float railHeight = HalfHeight - RailBottom;
        foreach (float side in Sides)
            b.RoundedBox(new Vector3(0, RailBottom + railHeight / 2, side * (HalfDepth - RailDepth / 2)), new Vector3(2 * joint, railHeight, RailDepth), EdgeRadius * 0.8f);
        return b.Build("LevelBody");
    }

    /// <summary>A rubber end cap, a little fuller than the body's section; <paramref name="side"/> is −1 (left) or +1 (right).</summary>
    public static Mesh EndCap(float length, float side) =>
        new MeshBuilder()
            .RoundedBox(new Vector3(side * (length / 2 - CapThickness / 2), 0, 0), new Vector3(CapThickness, Height + 0.06f, Depth + 0.06f), 0.075f, 5)
            .Build("LevelEndCap");

    /// <summary>Two engraved lines along one face (front: −1, back: +1), near the top and near the bottom.</summary>
    public static Mesh FaceLines(float length, float face)
    {
        float lineLength = length - 2 * CapThickness - 0.06f;
        var b = new MeshBuilder();
        foreach (float y in Sides)
            b.RoundedBox(new Vector3(0, y * LineHeight, face * (HalfDepth + 0.002f)), new Vector3(lineLength, LineWidth, 0.012f), 0.004f, 1);
        return b.Build("LevelLines");
    }

    /// <summary>A ruler scale hanging from the upper front line over both end blocks: a tick every 0.1, a long one every 0.5.</summary>
    public static Mesh Scale(float length)
    {
        var b = new MeshBuilder();
        float metalEnd = length / 2 - CapThickness - 0.04f;
        int count = (int)MathF.Floor((metalEnd - WindowHalfLength - 0.06f) / 0.1f);
        foreach (float side in Sides)
        {
            for (int i = 0; i <= count; i++)
            {
                float x = side * (WindowHalfLength + 0.08f + i * 0.1f);
                float tick = i % 5 == 0 ? 0.1f : 0.055f;
                float top = LineHeight - LineWidth / 2;
                b.RoundedBox(new Vector3(x, top - tick / 2, -HalfDepth - 0.002f), new Vector3(0.014f, tick, 0.01f), 0.003f, 1);
            }
        }
        return b.Build("LevelScale");
    }

    /// <summary>A block that holds one end of the vial in the window (−1 left, +1 right), set back from the faces.</summary>
    public static Mesh VialHolder(float side)
    {
        const float width = 0.2f;
        float height = RailBottom - BridgeTop;
        return new MeshBuilder()
            .RoundedBox(new Vector3(side * (WindowHalfLength - width / 2 + 0.02f), BridgeTop + height / 2, 0), new Vector3(width, height, Depth - 2 * 0.08f), 0.02f, 2)
            .Build("VialHolder");
    }

    /// <summary>How far behind the vial's axis the pale panel stands, on whichever face is away from the viewer.</summary>
    public const float BackingDistance = HalfDepth - RailDepth + 0.01f;

    /// <summary>A pale panel between the holders, so the liquid reads bright against it; centred on the vial's plane.</summary>
    public static Mesh VialBacking()
    {
        float height = RailBottom - BridgeTop;
        return new MeshBuilder()
            .RoundedBox(new Vector3(0, BridgeTop + height / 2, 0), new Vector3(2 * (WindowHalfLength - 0.16f), height, 0.02f), 0.005f, 1)
            .Build("VialBacking");
    }

    private static readonly float[] Sides = [-1f, 1f];
}
