using SpiritLevel.Display;
using SpiritLevel.Layout.Models;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout;

/// <summary>The components that drive the 3D view: bubble drivers, camera swing and choice, see-through switch.</summary>
internal static class DisplayLayout
{
    /// <summary>The alpha of the model's parts while the camera picture shows behind it.</summary>
    public const float SeeThroughAlpha = 0.5f;

    public static void AttachTo3DView(MainScreen screen)
    {
        screen.MainBubble.AddComponent(new BubbleDriver(LevelFamily.Horizontal));
        screen.VerticalBubble.AddComponent(new BubbleDriver(LevelFamily.Vertical));

        // Only the horizontal level's camera swings: the swing follows the pitch in the y-z plane,
        // which on a short edge has almost no length and would make the vertical level's view jump.
        screen.Cam1.GameObject.AddComponent(new CameraGyro { Target = screen.Cam1Target.Transform });
        // that camera sees the level from the back on the other long edge; Cam2 always looks at the front
        screen.LevelModel.FindChild("BubbleBacking")?.AddComponent(new VialBackdrop { Viewer = screen.Cam1.Transform, Distance = LevelBodyModel.BackingDistance });
        screen.Lights.AddComponent(new LightRig { Viewer = screen.Cam1.GameObject });

        var managerObject = new SceneObject(CameraManager.ObjectName);
        screen.Cameras = managerObject.AddComponent(new CameraManager
        {
            Cam1 = screen.Cam1,
            Cam2 = screen.Cam2,
            Cam3 = screen.Cam3,
            WebCamCanvas = screen.WebCamCanvas.GetComponent<Canvas>()
                ?? throw new InvalidOperationException("The camera picture layer is a canvas."),
        });
        screen.Scene.Add(managerObject);

        screen.LevelModel.AddComponent(new TransparencyObject { Transparency = SeeThroughAlpha });
    }
}
