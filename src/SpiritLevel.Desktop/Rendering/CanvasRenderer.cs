using System.Numerics;
using SpiritLevel.Platform;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlRect = Raylib_cs.Rectangle;
using SceneImage = SpiritLevel.Platform.Image;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>
/// Draws a canvas's widget tree as <see cref="CanvasWalk"/> meets it, each widget in its own space under its
/// canvas matrix, so turned and scaled widgets come out right.
/// </summary>
internal sealed class CanvasRenderer : ICanvasVisitor
{
    private readonly struct ScissorBox
    {
        public ScissorBox(int x, int y, int width, int height) { X = x; Y = y; Width = width; Height = height; }
        public int X { get; }
        public int Y { get; }
        public int Width { get; }
        public int Height { get; }
        public bool IsEmpty => Width <= 0 || Height <= 0;

        public ScissorBox Intersect(ScissorBox o)
        {
            int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
            int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
            return new ScissorBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    private readonly FontFace regular;
    private readonly FontFace bold;
    private readonly TextureCache textures;
    private readonly SpritePainter sprites = new();
    private readonly List<ScissorBox> scissors = new();

    public CanvasRenderer(FontFace regular, FontFace bold, TextureCache textures)
    {
        this.regular = regular;
        this.bold = bold;
        this.textures = textures;
    }

    public void Draw(Canvas canvas, CanvasScreenMapping screen)
    {
        scissors.Clear();
        CanvasWalk.Walk(canvas, screen, this);
        if (scissors.Count > 0) Raylib.EndScissorMode();
        scissors.Clear();
    }

    void ICanvasVisitor.Graphic(Graphic graphic, RectF local, Matrix3x2 toScreen, Color tint)
    {
        switch (graphic)
        {
            case SceneImage image: DrawImage(image, local, toScreen, tint); break;
            case TextLabel text: DrawText(text, local, toScreen, tint); break;
            case RawImage raw: DrawRaw(raw, local, toScreen, tint); break;
            case LinePlot plot: DrawPlot(plot, local, toScreen, tint); break;
        }
    }

    bool ICanvasVisitor.BeginMask(RectF local, Matrix3x2 toScreen)
    {
        PushMask(local, toScreen);
        return !scissors[^1].IsEmpty;
    }

    void ICanvasVisitor.EndMask() => PopMask();

    private void DrawImage(SceneImage image, RectF local, Matrix3x2 toScreen, Color tint)
    {
        Push(toScreen);
        if (image.Sprite is null)
            Raylib.DrawRectangleRec(new RlRect(local.X, local.Y, local.Width, local.Height), RaylibConvert.ToRaylib(tint));
        else
            sprites.Paint(image.Sprite, local, tint, PixelsPerUnit(toScreen));
        Rlgl.PopMatrix();
    }

    private void DrawRaw(RawImage raw, RectF local, Matrix3x2 toScreen, Color tint)
    {
        if (raw.Texture is null) return;
        var texture = textures.Get(raw.Texture);
        Push(toScreen);
        // negative source height: the picture's first row is its top, and local y points up
        var source = new RlRect(0, 0, texture.Width, -texture.Height);
        Raylib.DrawTexturePro(texture, source, new RlRect(local.X, local.Y, local.Width, local.Height), Vector2.Zero, 0, RaylibConvert.ToRaylib(tint));
        Rlgl.PopMatrix();
    }

    private static void DrawPlot(LinePlot plot, RectF local, Matrix3x2 toScreen, Color tint)
    {
        if (plot.Count < 2) return;
        Push(toScreen);
        for (int s = 0; s < plot.SeriesCount; s++)
        {
            var color = RaylibConvert.ToRaylib(plot.SeriesColors[s] with { A = plot.SeriesColors[s].A * tint.A });
            float last = plot.Value(s, 0);
            for (int i = 1; i < plot.Count; i++)
            {
                float value = plot.Value(s, i);
                if (!float.IsNaN(value) && !float.IsNaN(last))
                {
                    var from = new Vector2(local.X + local.Width * plot.XOf(i - 1), local.Y + local.Height * plot.YOf(last));
                    var to = new Vector2(local.X + local.Width * plot.XOf(i), local.Y + local.Height * plot.YOf(value));
                    Raylib.DrawLineEx(from, to, plot.LineWidth, color);
                }
                last = value;
            }
        }
        Rlgl.PopMatrix();
    }

    private void DrawText(TextLabel label, RectF local, Matrix3x2 toScreen, Color tint)
    {
        string text = label.Text;
        if (string.IsNullOrEmpty(text) || label.FontSize <= 0) return;
        var face = label.Bold ? bold : regular;
        // text is laid out y-down from the rect's top-left corner, so glyphs are not mirrored by the y-up canvas
        var textFrame = new Matrix3x2(1, 0, 0, -1, local.X, local.Y + local.Height);
        var toPixels = textFrame * toScreen;
        float size = LabelSizing.FittedSize(label, text, local.Width, face.Advances);
        float pixels = LabelSizing.Pixels(size, toPixels);
        if (!LabelSizing.Shows(label, pixels)) return;
        size = LabelSizing.Floored(size, pixels);
        Push(toPixels);
        face.PrepareFor(toPixels, size);
        float lineHeight = size * FontFace.LineSpacing;
        float wrapWidth = label.WordWrap ? local.Width : float.PositiveInfinity;
        int lines = TextLayout.CountLines(face, text, size, wrapWidth);
        float blockHeight = size + (lines - 1) * lineHeight;
        float y = (local.Height - blockHeight) / 2;
        var color = RaylibConvert.ToRaylib(tint);
        var cursor = new TextLayout(face, text, size, wrapWidth);
        while (cursor.Next(out var line))
        {
            float width = face.MeasureLine(line, size);
            float x = label.Align switch
            {
                TextAlign.Left => 0,
                TextAlign.Right => local.Width - width,
                _ => (local.Width - width) / 2,
            };
            face.DrawLine(line, new Vector2(x, y), size, color);
            y += lineHeight;
        }
        Rlgl.PopMatrix();
    }


    private static void Push(Matrix3x2 toScreen)
    {
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibConvert.ToRlgl(toScreen));
    }

    private static float PixelsPerUnit(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    private void PushMask(RectF local, Matrix3x2 toScreen)
    {
        Vector2 a = Vector2.Transform(local.Min, toScreen);
        Vector2 b = Vector2.Transform(local.Max, toScreen);
        Vector2 c = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), toScreen);
        Vector2 d = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), toScreen);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        int x0 = (int)MathF.Floor(minX), y0 = (int)MathF.Floor(minY);
        var box = new ScissorBox(x0, y0, (int)MathF.Ceiling(maxX) - x0, (int)MathF.Ceiling(maxY) - y0);
        if (scissors.Count > 0) box = box.Intersect(scissors[^1]);
        scissors.Add(box);
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
    }

    private void PopMask()
    {
        scissors.RemoveAt(scissors.Count - 1);
        if (scissors.Count == 0) Raylib.EndScissorMode();
        else
        {
            var box = scissors[^1];
            Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        }
    }
}
