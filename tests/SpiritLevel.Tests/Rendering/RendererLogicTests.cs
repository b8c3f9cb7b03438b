using System.Numerics;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Desktop.Window;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Rendering;

/// <summary>The parts of the renderer that need no window.</summary>
public sealed class RendererLogicTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Triangles_are_turned_to_face_where_their_normals_point(bool clockwise)
    {
        // one triangle in the z = 0 plane, its normal towards the viewer of the scene (-z)
        Vector3[] vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
        Vector3[] normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        int[] triangles = clockwise ? [0, 2, 1] : [0, 1, 2];
        var mesh = new Mesh("tri", vertices, normals, triangles);

        int[] oriented = MeshCache.OrientedTriangles(mesh);

        Vector3 P(int i) => new(vertices[oriented[i]].X, vertices[oriented[i]].Y, -vertices[oriented[i]].Z);
        Vector3 front = Vector3.Cross(P(1) - P(0), P(2) - P(0));
        // in raylib space the normal is +z; a counter-clockwise front face has its cross product along it
        Assert.True(front.Z > 0);
        Assert.Equal(3, oriented.Length);
    }

    [Fact]
    public void Triangles_with_indices_out_of_range_are_dropped()
    {
        Vector3[] vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];
        Vector3[] normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        var mesh = new Mesh("bad", vertices, normals, [0, 1, 2, 0, 1, 7, -1, 1, 2]);
        Assert.Equal(3, MeshCache.OrientedTriangles(mesh).Length);
    }

    [LinuxTheory]
    [InlineData(null, null, true, false)]
    [InlineData("", "", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(":0", null, false, false)]
    [InlineData(":0", "wayland-0", false, false)]
    public void A_window_is_tried_only_with_a_display_that_takes_a_connection(string? display, string? wayland, bool accepts, bool canTry)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        string? reason = DisplayCheck.WhyNoDisplay(name => environment.GetValueOrDefault(name), _ => accepts);
        Assert.Equal(canTry, reason is null);
    }

    [Theory]
    [InlineData(4, "GLFW: Failed to initialize GLFW", "WARNING: GLFW: Failed to initialize GLFW", true)]
    [InlineData(4, "GLFW: Error: 65550 Description: X11: Failed to open display :99", "WARNING: GLFW: Error: 65550 Description: X11: Failed to open display :99", false)]
    [InlineData(3, "TEXTURE: [ID 3] Texture loaded successfully", "INFO: TEXTURE: [ID 3] Texture loaded successfully", false)]
    [InlineData(5, "SHADER: failed", "ERROR: SHADER: failed", false)]
    public void Raylib_log_lines_read_as_raylib_prints_them_and_a_window_system_that_did_not_start_ends_the_run(int level, string message, string line, bool fatal)
    {
        Assert.Equal((line, fatal), RaylibLog.Handle(level, message));
    }

    [Fact]
    public void An_x_display_nobody_serves_takes_no_connection()
    {
        Assert.Null(X11Display.Open(":31999"));
    }

    [Fact]
    public void Active_canvases_and_cameras_are_collected_in_drawing_order()
    {
        var engine = TestScenes.EngineWith(scene =>
        {
            TestScenes.AddCanvas(scene, sortOrder: 3);
            TestScenes.AddCanvas(scene, sortOrder: 1).Name = "first overlay";
            TestScenes.AddCanvas(scene, sortOrder: 7, mode: CanvasMode.Background);
            TestScenes.AddCanvas(scene, sortOrder: 0).SetActive(false);
            foreach (int depth in new[] { 2, -1 })
            {
                var cam = new SceneObject("Cam" + depth);
                cam.AddComponent(new Camera { Depth = depth });
                scene.Add(cam);
            }
            var off = new SceneObject("Off");
            off.AddComponent(new Camera { Depth = -5 }).Enabled = false;
            scene.Add(off);
        });
        var collector = new SceneCollector();
        collector.Collect(engine);
        Assert.Equal([(CanvasMode.Background, 7), (CanvasMode.Overlay, 1), (CanvasMode.Overlay, 3)],
            collector.Canvases.Select(c => (c.Mode, c.SortOrder)));
        Assert.Equal([-1, 2], collector.Cameras.Select(c => c.Depth));
    }

    [Fact]
    public void A_pointer_is_caught_by_the_canvas_drawn_last()
    {
        var engine = TestScenes.EngineWith(scene =>
        {
            foreach (var (name, sortOrder, mode) in new[]
            {
                ("A", 3, CanvasMode.Overlay), ("B", 1, CanvasMode.Overlay), ("C", 7, CanvasMode.Background), ("D", 3, CanvasMode.Overlay),
            })
            {
                var canvas = TestScenes.AddCanvas(scene, sortOrder, mode);
                canvas.Name = name;
                TestScenes.AddWidget(canvas, name + "Cover", Vector2.Zero, new Vector2(800, 480)).AddComponent<Image>();
            }
        });
        var collector = new SceneCollector();
        collector.Collect(engine);
        Assert.Equal(["C", "B", "A", "D"], collector.Canvases.Select(c => c.GameObject.Name));
        Assert.Equal(collector.Canvases, engine.Ui.CanvasesInDrawOrder());
        Assert.Equal("DCover", engine.Ui.HitTest(new Vector2(400, 240))?.GameObject.Name);
    }

    [Fact]
    public void Frame_rate_is_frames_over_elapsed_time()
    {
        Assert.Equal(50.0, new FrameRate(100, TimeSpan.FromSeconds(2)).FramesPerSecond);
        Assert.Equal(0.0, new FrameRate(5, TimeSpan.Zero).FramesPerSecond);
    }
}
