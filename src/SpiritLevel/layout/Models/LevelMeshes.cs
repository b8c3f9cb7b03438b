using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout.Models;

/// <summary>The meshes of one vial, lying along its axis.</summary>
internal sealed record VialMeshes(Mesh Glass, Mesh Liquid, Mesh Mark, Mesh GraduationsLeft, Mesh GraduationsRight, Mesh Bubble)
{
    public static VialMeshes Build(Vector3 axis)
    {
        axis = Vector3.Normalize(axis);
        return new VialMeshes(
            new MeshBuilder().Capsule(Vector3.Zero, axis, VialModel.GlassHalfLength, VialModel.GlassRadius).Build("VialGlass"),
            new MeshBuilder().Capsule(Vector3.Zero, axis, VialModel.LiquidHalfLength, VialModel.LiquidRadius).Build("VialLiquid"),
            new MeshBuilder().Torus(Vector3.Zero, axis, VialModel.MarkRadius, VialModel.MarkThickness).Build("VialMark"),
            VialModel.Graduations(axis, -1f),
            VialModel.Graduations(axis, 1f),
            new MeshBuilder().SuperEllipsoid(Vector3.Zero, axis, VialModel.BubbleHalfLength, VialModel.BubbleRadius, VialModel.BubbleRoundness, 40, 40).Build("Bubble"));
    }
}

/// <summary>
/// Every mesh of the main screen's two levels. Building them is most of building the main screen, and needs nothing
/// but arithmetic, so a window can have them built on a worker while it opens (<see cref="Prepare"/>); the first main
/// screen takes that set, every later one builds its own.
/// </summary>
internal sealed record LevelMeshes(
    Mesh Body, Mesh CapLeft, Mesh CapRight, Mesh LinesFront, Mesh LinesBack, Mesh Scale,
    Mesh HolderLeft, Mesh HolderRight, Mesh Backing, VialMeshes Vial,
    Mesh PlumbBody, Mesh PlumbCapLeft, Mesh PlumbCapRight, Mesh PlumbLinesFront, Mesh PlumbLinesBack,
    Mesh PlumbHolderLeft, Mesh PlumbHolderRight, Mesh PlumbBacking, VialMeshes PlumbVial)
{
    private static Task<LevelMeshes>? prepared;

    public static LevelMeshes Build() => new(
        LevelBodyModel.Body(LevelModelLayout.LevelLength),
        LevelBodyModel.EndCap(LevelModelLayout.LevelLength, -1), LevelBodyModel.EndCap(LevelModelLayout.LevelLength, 1),
        LevelBodyModel.FaceLines(LevelModelLayout.LevelLength, -1), LevelBodyModel.FaceLines(LevelModelLayout.LevelLength, 1),
        LevelBodyModel.Scale(LevelModelLayout.LevelLength),
        LevelBodyModel.VialHolder(-1), LevelBodyModel.VialHolder(1), LevelBodyModel.VialBacking(),
        VialMeshes.Build(Geometry.Right),
        LevelBodyModel.Body(LevelModelLayout.PlumbLength),
        LevelBodyModel.EndCap(LevelModelLayout.PlumbLength, -1), LevelBodyModel.EndCap(LevelModelLayout.PlumbLength, 1),
        LevelBodyModel.FaceLines(LevelModelLayout.PlumbLength, -1), LevelBodyModel.FaceLines(LevelModelLayout.PlumbLength, 1),
        LevelBodyModel.VialHolder(-1), LevelBodyModel.VialHolder(1), LevelBodyModel.VialBacking(),
        VialMeshes.Build(Geometry.Up));

    /// <summary>Starts building a set on a worker, for the next main screen to take; does nothing while one is under way or waiting.</summary>
    public static void Prepare()
    {
        if (Volatile.Read(ref prepared) is not null) return;
        var task = new Task<LevelMeshes>(Build);
        if (Interlocked.CompareExchange(ref prepared, task, null) is null) task.Start();
    }

    /// <summary>The prepared set (waiting for it if it is still being built), or a new one where none was prepared.</summary>
    public static LevelMeshes Take() => Interlocked.Exchange(ref prepared, null)?.GetAwaiter().GetResult() ?? Build();
}
