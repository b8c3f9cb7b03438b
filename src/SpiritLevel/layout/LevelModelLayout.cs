using System.Numerics;
using SpiritLevel.Layout.Models;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout;

/// <summary>
/// The 3D view: the spirit level model with its vials and bubbles, its cameras and light.
/// <para>
/// "Level" holds the long level (horizontal vial centred on world x = 0, bubble free in x −1..1)
/// and, far enough along +x that no camera sees both, a shorter plumb level standing on end
/// ("Level.Line6") whose vial runs along world y. Cam2 looks at that one unrolled: with the phone
/// on its right short edge the screen's top points to the user's right, so world +y (where the
/// bubble goes when that side is raised) reads to the user's right and the plumb level looks like
/// the long one does in landscape — body across, bubble rising to the high end. A 90° roll would
/// turn the vial upright on screen but send the bubble up and down for a sideways lean.
/// </para>
/// <para>
/// Cam1's pose is the rest pose of the camera swing, which puts the camera at
/// target + R·(start − target) with R its current rotation: it stands straight in front of its
/// target on −z and carries its view angle in its rotation only, so standing it sees the vial
/// slightly from above and lying flat swings it over the top of the level. Cam2 does not swing
/// (on a short edge the swing's pitch is undefined), so it stands where it looks from: turned a
/// little towards the plumb level's top side. Cam3 looks at the spot kept for the phone model.
/// </para>
/// </summary>
internal static class LevelModelLayout
{
    public const float LevelLength = 5f;
    public const float PlumbLength = 4.2f;

    /// <summary>Where the plumb level stands; its vial's centre is <see cref="VerticalVialCenter"/>.</summary>
    public static readonly Vector3 PlumbPosition = new(12f, 0f, 0f);

    public static readonly Vector3 HorizontalVialCenter = new(0f, LevelBodyModel.VialHeight, 0f);

    /// <summary>The body frame's top (+y) turns to −x, its length (+x) to +y.</summary>
    private static readonly Quaternion PlumbRotation = Geometry.RotationZ(90f);

    private static readonly Vector3 VerticalVialCenter = PlumbPosition + Geometry.Rotate(Geometry.RotationZ(90f), HorizontalVialCenter);

    /// <summary>The empty spot the calibration camera looks at; the phone model goes here, upright, facing −z.</summary>
    public static readonly Vector3 PhoneModelPosition = new(0f, 0f, 20f);

    public static readonly Color ViewBackground = new(0.085f, 0.09f, 0.1f, 1f);

    private const float Cam1Distance = 5.3f, Cam1Pitch = 11f;
    private const float Cam2Distance = 6.1f, Cam2Yaw = 10f;
    private const float FieldOfView = 40f;

    public static void Build(MainScreen screen)
    {
        var level = new SceneObject("Level");
        screen.Scene.Add(level);
        screen.LevelModel = level;

        var bubbleMaterial = LevelMaterials.Bubble();
        screen.BubbleColorMaterial = bubbleMaterial;

        var meshes = LevelMeshes.Take();
        BuildLongLevel(level, meshes);
        screen.MainBubble = VialModel.Build(level, HorizontalVialCenter, Geometry.Right, "", bubbleMaterial, meshes.Vial);
        BuildPlumbLevel(level, meshes);
        screen.VerticalBubble = VialModel.Build(level, VerticalVialCenter, Geometry.Up, ".Vertical", bubbleMaterial, meshes.PlumbVial);

        screen.Cam1Target = Part.Empty(level, "Cam1Target", HorizontalVialCenter);
        screen.Cam2Target = Part.Empty(level, "Cam2Target", VerticalVialCenter);
        Part.Empty(level, "PhoneModelSpot", PhoneModelPosition);

        screen.Cam1 = AddCamera(screen.Scene, "Cam1", HorizontalVialCenter + new Vector3(0, 0, -Cam1Distance), Geometry.Euler(Cam1Pitch, 0, 0), active: true);
        // Cam2 does not swing, so it stands where it looks from
        var cam2Rotation = Geometry.Euler(0, Cam2Yaw, 0);
        screen.Cam2 = AddCamera(screen.Scene, "Cam2", VerticalVialCenter + Geometry.Rotate(cam2Rotation, new Vector3(0, 0, -Cam2Distance)), cam2Rotation, active: false);
        var cam3Position = PhoneModelPosition + new Vector3(0f, 1.6f, -6f);
        screen.Cam3 = AddCamera(screen.Scene, "Cam3", cam3Position, LookRotation(PhoneModelPosition - cam3Position), active: false);

        var lights = new SceneObject("Lights");
        screen.Scene.Add(lights);
        screen.Lights = lights;
        AddLight(lights, "KeyLight", new Vector3(0.55f, -0.62f, 0.56f), new Color(1f, 0.98f, 0.95f), 0.85f);
        AddLight(lights, "FillLight", new Vector3(-0.7f, -0.12f, 0.7f), new Color(0.78f, 0.85f, 1f), 0.3f);
        AddLight(lights, "TopLight", new Vector3(0.1f, -1f, -0.25f), new Color(0.9f, 0.92f, 1f), 0.22f);
    }

    /// <summary>The long level's body parts, straight under the model root.</summary>
    private static void BuildLongLevel(SceneObject level, LevelMeshes meshes)
    {
        Part.Add(level, "Level.Corp", Vector3.Zero, meshes.Body, LevelMaterials.Aluminium());
        Part.Add(level, "Level.Line01", Vector3.Zero, meshes.CapLeft, LevelMaterials.Rubber());
        Part.Add(level, "Level.Line02", Vector3.Zero, meshes.CapRight, LevelMaterials.Rubber());
        Part.Add(level, "Level.Line3", Vector3.Zero, meshes.LinesFront, LevelMaterials.Engraving());
        Part.Add(level, "Level.Line4", Vector3.Zero, meshes.LinesBack, LevelMaterials.Engraving());
        Part.Add(level, "Level.Line5", Vector3.Zero, meshes.Scale, LevelMaterials.Engraving());
        // the holders stay, half transparent, when the body is hidden for the camera picture
        Part.Add(level, "BubbleHolderLeft", Vector3.Zero, meshes.HolderLeft, LevelMaterials.VialHolder());
        Part.Add(level, "BubbleHolderRight", Vector3.Zero, meshes.HolderRight, LevelMaterials.VialHolder());
        Part.Add(level, "BubbleBacking", new Vector3(0, 0, LevelBodyModel.BackingDistance), meshes.Backing, LevelMaterials.VialBacking());
    }

    /// <summary>The plumb level's body, all under "Level.Line6" so it hides as one; its vial holders stay outside.</summary>
    private static void BuildPlumbLevel(SceneObject level, LevelMeshes meshes)
    {
        var plumb = Part.Empty(level, "Level.Line6", PlumbPosition, PlumbRotation);
        Part.Add(plumb, "PlumbCorp", Vector3.Zero, meshes.PlumbBody, LevelMaterials.Aluminium());
        Part.Add(plumb, "PlumbCapLeft", Vector3.Zero, meshes.PlumbCapLeft, LevelMaterials.Rubber());
        Part.Add(plumb, "PlumbCapRight", Vector3.Zero, meshes.PlumbCapRight, LevelMaterials.Rubber());
        Part.Add(plumb, "PlumbLinesFront", Vector3.Zero, meshes.PlumbLinesFront, LevelMaterials.Engraving());
        Part.Add(plumb, "PlumbLinesBack", Vector3.Zero, meshes.PlumbLinesBack, LevelMaterials.Engraving());
        Part.Add(level, "BubbleHolderLeft.Vertical", PlumbPosition, meshes.PlumbHolderLeft, LevelMaterials.VialHolder(), PlumbRotation);
        Part.Add(level, "BubbleHolderRight.Vertical", PlumbPosition, meshes.PlumbHolderRight, LevelMaterials.VialHolder(), PlumbRotation);
        Part.Add(level, "BubbleBacking.Vertical", PlumbPosition + new Vector3(0, 0, LevelBodyModel.BackingDistance), meshes.PlumbBacking, LevelMaterials.VialBacking(), PlumbRotation);
    }

    private static Camera AddCamera(Scene scene, string name, Vector3 position, Quaternion rotation, bool active)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.Background = ViewBackground;
        camera.NearClip = 0.1f;
        camera.FarClip = 60f;
        scene.Add(obj);
        obj.SetActive(active);
        return camera;
    }

    private static void AddLight(SceneObject rig, string name, Vector3 travel, Color color, float intensity)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalRotation = LookRotation(travel);
        var light = obj.AddComponent<DirectionalLight>();
        light.Color = color;
        light.Intensity = intensity;
        rig.AddChild(obj);
    }

    /// <summary>A rotation whose forward is <paramref name="direction"/>, with no roll.</summary>
    private static Quaternion LookRotation(Vector3 direction)
    {
        Vector3 d = Geometry.Normalize(direction);
        float pitch = MathF.Asin(Math.Clamp(-d.Y, -1f, 1f)) * Geometry.Rad2Deg;
        float yaw = MathF.Atan2(d.X, d.Z) * Geometry.Rad2Deg;
        return Geometry.Euler(pitch, yaw, 0f);
    }
}
