using System.Numerics;
using SpiritLevel.Display;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout.Models;

/// <summary>
/// One vial: the glass tube, the liquid in it, the two marks the bubble sits between when level,
/// the graduations beyond them, and the bubble. The marks stand where the bubble's ends touch them at
/// <see cref="TouchDegrees"/> of tilt, so a bubble clear of both is level to within that; beyond
/// each mark a finer ring every <see cref="GraduationDegrees"/> up to <see cref="LastGraduationDegrees"/>
/// shows the tilt at which the bubble's leading end reaches it. The bubble travels one world unit each way of the centre, so the liquid is
/// longer than that travel plus the bubble. The bubble is a little fatter than the liquid, as a
/// real bubble presses against the glass, so its colour is not tinted by the liquid in front of it.
/// </summary>
internal static class VialModel
{
    public const float BubbleHalfLength = 0.26f;
    public const float BubbleRadius = 0.14f;

    /// <summary>Outline exponent of the bubble: fuller than an ellipsoid, so it fills the tube for most of its length.</summary>
    public const float BubbleRoundness = 3.2f;
    public const float LiquidHalfLength = 1.45f;
    public const float LiquidRadius = 0.125f;
    public const float GlassHalfLength = 1.5f;
    public const float GlassRadius = 0.15f;
    public const float MarkRadius = 0.153f;
    public const float MarkThickness = 0.011f;
    public const float GraduationThickness = 0.0045f;

    /// <summary>Tilt, in degrees from level (or from the zero reference), at which the bubble's end touches a mark.</summary>
    public const float TouchDegrees = 0.5f;

    /// <summary>Step and extent of the finer graduations, in degrees of tilt.</summary>
    public const int GraduationDegrees = 2;
    public const int LastGraduationDegrees = 10;

    /// <summary>How far from the vial's centre a ring of the given thickness stands for the bubble's end to touch it at <paramref name="degrees"/>.</summary>
    public static float RingOffset(float degrees, float thickness) => BubbleHalfLength + degrees / BubbleDriver.FullTravelDegrees + thickness;

    /// <summary>
    /// Adds the five parts under <paramref name="parent"/>, centred on <paramref name="center"/>
    /// (in the parent's space) along <paramref name="axis"/>; every name ends in <paramref name="suffix"/>.
    /// The meshes lie along the axis in each part's own space, so the parts need no rotation.
    /// Returns the bubble.
    /// </summary>
    public static SceneObject Build(SceneObject parent, Vector3 center, Vector3 axis, string suffix, Material bubbleMaterial, VialMeshes meshes)
    {
        axis = Vector3.Normalize(axis);
        Part.Add(parent, "BubbleGlass" + suffix, center, meshes.Glass, LevelMaterials.Glass());
        Part.Add(parent, "BubbleCylinder" + suffix, center, meshes.Liquid, LevelMaterials.Liquid());
        float mark = RingOffset(TouchDegrees, MarkThickness);
        // the graduations hang from the marks, so they stay opaque with them when the model turns see-through
        foreach (var (name, side, graduations) in new[] { ("BubbleLeftMark", -1f, meshes.GraduationsLeft), ("BubbleRightMark", 1f, meshes.GraduationsRight) })
        {
            var markObject = Part.Add(parent, name + suffix, center + axis * (side * mark), meshes.Mark, LevelMaterials.Mark());
            Part.Add(markObject, "Graduations" + suffix, Vector3.Zero, graduations, LevelMaterials.Graduation());
        }
        return Part.Add(parent, "Bubble" + suffix, center, meshes.Bubble, bubbleMaterial);
    }

    /// <summary>The finer rings on one side (−1 or +1), in the space of that side's mark.</summary>
    internal static Mesh Graduations(Vector3 axis, float side)
    {
        float mark = RingOffset(TouchDegrees, MarkThickness);
        var b = new MeshBuilder();
        for (int degrees = GraduationDegrees; degrees <= LastGraduationDegrees; degrees += GraduationDegrees)
        {
            float offset = RingOffset(degrees, GraduationThickness) - mark;
            b.Torus(axis * (side * offset), axis, MarkRadius, GraduationThickness, 32, 8);
        }
        return b.Build("VialGraduations");
    }
}

/// <summary>Makes a scene object that draws one mesh.</summary>
internal static class Part
{
    public static SceneObject Add(SceneObject parent, string name, Vector3 localPosition, Mesh mesh, Material material, Quaternion? localRotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        parent.AddChild(obj);
        return obj;
    }

    public static SceneObject Empty(SceneObject parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        parent.AddChild(obj);
        return obj;
    }
}
