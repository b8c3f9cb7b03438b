using System.Numerics;
using System.Text.Json;
using SpiritLevel.Desktop.Scripting;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;

namespace SpiritLevel.Tests.Layout;

/// <summary>One widget as the dump shows it: its path, whether it is a control, and its bounds in window pixels.</summary>
public sealed record DumpedWidget(string Path, bool Active, bool IsControl, bool Interactable, string? Text, RectF Rect)
{
    public float Area => Rect.Width * Rect.Height;
    public Vector2 Centre => new(Rect.X + Rect.Width / 2, Rect.Y + Rect.Height / 2);
}

/// <summary>
/// Reads the screen a window of some size shows, from the dump (its "screen" and every widget's "rect"), and
/// says what breaks the rules every shape must keep: each visible control wholly on screen, none on top of
/// another, no text off screen, every control in front clickable at its centre, and no hidden window drawn.
/// </summary>
public sealed class ScreenLayoutCheck
{
    private const string Canvas = ControlPaths.OnCanvas;
    private const float Tolerance = 0.5f;

    // the level windows and the panels that are part of the main screen, not windows over it
    private static readonly string[] NotWindows = ["MainWindowPanel", "VerticalWindowPanel", "SettingsButtonPanel", "RecordShowButtonPanel"];

    private readonly TestApp app;
    private readonly List<DumpedWidget> widgets = new();

    public ScreenLayoutCheck(TestApp app)
    {
        this.app = app;
        using var doc = JsonDocument.Parse(SceneDump.ToJson(app.Engine, app.Session.MainFrames));
        var screen = doc.RootElement.GetProperty("screen");
        Width = screen[0].GetInt32();
        Height = screen[1].GetInt32();
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (!o.TryGetProperty("rect", out var r)) continue;
            widgets.Add(new DumpedWidget(
                o.GetProperty("path").GetString()!,
                o.GetProperty("active").GetBoolean(),
                o.TryGetProperty("control", out _),
                o.TryGetProperty("interactable", out var i) && i.GetBoolean(),
                o.TryGetProperty("text", out var t) ? t.GetString() : null,
                new RectF(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle())));
        }
    }

    public int Width { get; }
    public int Height { get; }

    public DumpedWidget Widget(string path) => widgets.Single(w => w.Path == path);

    /// <summary>The windows over the main screen that are open now (the rating prompt counts once it has grown).</summary>
    public IReadOnlyList<string> OpenWindows() => widgets
        .Where(w => w.Active && IsWindowRoot(w.Path) && w.Area > 1)
        .Select(w => w.Path).ToList();

    /// <summary>Every rule broken now, one line each; empty when the screen is sound.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        var open = OpenWindows();
        string? front = open.Count > 0 ? open[^1] : null;

        var visible = widgets.Where(IsVisible).ToList();
        var controls = visible.Where(w => w.IsControl).ToList();

        foreach (var w in visible.Where(w => w.IsControl || !string.IsNullOrEmpty(w.Text)))
            if (!OnScreen(w.Rect)) problems.Add($"{w.Path} {Show(w.Rect)} is not wholly on the {Width}x{Height} screen");

        // controls of one layer (the main screen, or one window) must not lie on one another
        foreach (var layer in controls.GroupBy(w => WindowOf(w.Path)))
        {
            var list = layer.ToList();
            for (int a = 0; a < list.Count; a++)
                for (int b = a + 1; b < list.Count; b++)
                    if (Overlap(list[a].Rect, list[b].Rect) > 1f && !Nested(list[a].Path, list[b].Path))
                        problems.Add($"{list[a].Path} {Show(list[a].Rect)} overlaps {list[b].Path} {Show(list[b].Rect)}");
        }

        // what lies under the centre of each control in front is that control
        var mapping = CanvasScreenMapping.Of(app.Engine);
        foreach (var c in controls.Where(c => WindowOf(c.Path) == front && c.Interactable))
        {
            var hit = app.Engine.Ui.SelectableAt(mapping.ToCanvas(c.Centre));
            string? hitPath = hit?.GameObject.Path;
            if (hitPath != c.Path) problems.Add($"a click at the centre of {c.Path} {Show(c.Rect)} reaches {hitPath ?? "nothing"}");
        }

        // an open window's backdrop keeps every click off what lies behind it
        if (front is not null)
            foreach (var c in controls.Where(c => WindowOf(c.Path) != front))
            {
                var hit = app.Engine.Ui.HitTest(mapping.ToCanvas(c.Centre));
                string? hitPath = hit?.GameObject.Path;
                if (hitPath is null || WindowOf(hitPath) != front)
                    problems.Add($"{c.Path} {Show(c.Rect)} behind the open {front} is reached by a click at its centre ({hitPath ?? "nothing"})");
            }

        // a window that is not open shows nothing at all
        foreach (var w in widgets.Where(w => w.Active && w.Area > 1 && IsWindowRoot(WindowOf(w.Path) ?? "") && !open.Contains(WindowOf(w.Path)!)))
            problems.Add($"{w.Path} {Show(w.Rect)} is drawn though its window is closed");
        return problems;
    }

    /// <summary>Active, of some size, and not scrolled out of its list's view (one partly scrolled out is left out too).</summary>
    private bool IsVisible(DumpedWidget w)
    {
        if (!w.Active || w.Rect.Width < 1 || w.Rect.Height < 1) return false;
        int viewport = w.Path.IndexOf("/Viewport/", StringComparison.Ordinal);
        if (viewport < 0) return true;
        var view = Widget(w.Path[..(viewport + "/Viewport".Length)]).Rect;
        return Inside(w.Rect, view);
    }

    private bool OnScreen(RectF r) => Inside(r, new RectF(0, 0, Width, Height));

    private static bool Inside(RectF r, RectF outer) =>
        r.X >= outer.X - Tolerance && r.Y >= outer.Y - Tolerance
        && r.X + r.Width <= outer.X + outer.Width + Tolerance && r.Y + r.Height <= outer.Y + outer.Height + Tolerance;

    private static float Overlap(RectF a, RectF b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    private static bool Nested(string a, string b) => a.StartsWith(b + "/", StringComparison.Ordinal) || b.StartsWith(a + "/", StringComparison.Ordinal);

    /// <summary>The path of the window a widget belongs to, or null for the main screen.</summary>
    private static string? WindowOf(string path)
    {
        if (!path.StartsWith(Canvas, StringComparison.Ordinal)) return null;
        int slash = path.IndexOf('/', Canvas.Length);
        string root = slash < 0 ? path : path[..slash];
        return IsWindowRoot(root) ? root : null;
    }

    private static bool IsWindowRoot(string path)
    {
        if (!path.StartsWith(Canvas, StringComparison.Ordinal) || path.IndexOf('/', Canvas.Length) >= 0) return false;
        string name = path[Canvas.Length..];
        return (name.EndsWith("WindowPanel", StringComparison.Ordinal) || name.EndsWith("Window", StringComparison.Ordinal))
            && Array.IndexOf(NotWindows, name) < 0;
    }

    private static string Show(RectF r) => $"[{r.X:0.#}, {r.Y:0.#}, {r.Width:0.#}, {r.Height:0.#}]";
}
