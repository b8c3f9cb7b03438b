using SpiritLevel.Platform;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// What one frame draws, gathered in one walk over the active objects into lists that are reused
/// from frame to frame (the engine's own enumerators allocate).
/// </summary>
internal sealed class SceneCollector
{
    public List<Camera> Cameras { get; } = new();
    public List<DirectionalLight> Lights { get; } = new();
    public List<MeshRenderer> Renderers { get; } = new();

    /// <summary>Active canvases in <see cref="CanvasDrawOrder"/>.</summary>
    public List<Canvas> Canvases { get; } = new();

    /// <summary>The control whose focus ring shows, if one does.</summary>
    public RectTransform? FocusRing { get; private set; }

    public void Collect(Engine engine)
    {
        FocusRing = engine.Ui.Focus.Ring is { } focused && focused.GameObject.ActiveInHierarchy ? focused.GameObject.RectTransform : null;
        Cameras.Clear();
        Lights.Clear();
        Renderers.Clear();
        Canvases.Clear();
        VisitRoots(engine.Persistent);
        if (engine.ActiveScene is { } scene) VisitRoots(scene);
        StableSort.Sort(Cameras, static (a, b) => a.Depth.CompareTo(b.Depth));
        CanvasDrawOrder.Sort(Canvases);
    }

    private void VisitRoots(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case Camera camera: Cameras.Add(camera); break;
                case DirectionalLight light: Lights.Add(light); break;
                case MeshRenderer renderer when renderer.Mesh is not null && renderer.Material is not null: Renderers.Add(renderer); break;
                case Canvas canvas: Canvases.Add(canvas); break;
            }
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }
}
