using System.Numerics;
using System.Text;
using System.Text.Json;
using SpiritLevel.App;
using SpiritLevel.Core;
using SpiritLevel.Desktop.Rendering;
using SpiritLevel.Platform;

namespace SpiritLevel.Desktop.Scripting;

/// <summary>Whatever a scripted run or a test wants to read of the app's state, as one JSON document.</summary>
internal static class SceneDump
{
    public static string ToJson(Engine engine, int frame)
    {
        using var stream = new MemoryStream();
        Write(engine, frame, stream);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the dump to a file, or to <paramref name="output"/> for "-".</summary>
    public static void WriteFile(Engine engine, int frame, string file, TextWriter output)
    {
        if (file == "-")
        {
            output.WriteLine(ToJson(engine, frame));
            return;
        }
        using var stream = File.Create(file);
        Write(engine, frame, stream);
    }

    public static void Write(Engine engine, int frame, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frame", frame);
        var screen = CanvasScreenMapping.Of(engine);
        w.WriteStartArray("screen");
        w.WriteNumberValue(screen.WidthPixels);
        w.WriteNumberValue(screen.HeightPixels);
        w.WriteEndArray();

        var route = new AppRoute(engine);
        var core = route.Core;
        var controller = route.Controller;
        w.WriteStartObject("core");
        if (core is not null)
        {
            w.WriteString("orientation", core.Orientation.ToStoredName());
            w.WriteString("baseOrientation", core.BaseOrientation.ToStoredName());
            Vec(w, "averageAccel", core.AverageAccel);
            Vec(w, "calibrateAverageAccel", core.CalibrateAverageAccel);
            Vec(w, "calibrateRefAverageAccel", core.CalibrateRefAverageAccel);
            w.WriteBoolean("noSignal", core.NoSignal);
        }
        w.WriteEndObject();
        w.WriteStartObject("flags");
        w.WriteBoolean("windowOpen", controller?.WindowOpen ?? false);
        w.WriteBoolean("calibrating", controller?.Calibrating ?? false);
        w.WriteEndObject();

        w.WriteStartArray("objects");
        foreach (var obj in engine.AllObjects()) WriteObject(w, obj, screen);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject obj, CanvasScreenMapping screen)
    {
        w.WriteStartObject();
        w.WriteString("path", obj.Path);
        w.WriteBoolean("active", obj.ActiveInHierarchy);
        Vec(w, "scale", obj.Transform.LocalScale);
        if (obj.RectTransform is { } rect)
        {
            Vec2(w, "anchorMin", rect.AnchorMin);
            Vec2(w, "anchorMax", rect.AnchorMax);
            Vec2(w, "anchoredPosition", rect.AnchoredPosition);
            w.WriteNumber("rotationZ", Round(rect.RotationZ));
            var bounds = screen.ScreenBounds(rect);
            w.WriteStartArray("rect");
            foreach (float v in (ReadOnlySpan<float>)[bounds.X, bounds.Y, bounds.Width, bounds.Height]) w.WriteNumberValue(Math.Round(v, 2));
            w.WriteEndArray();
        }
        else
        {
            Vec(w, "worldPosition", obj.Transform.Position);
        }
        if (obj.GetComponent<TextLabel>() is { } label) w.WriteString("text", label.Text);
        if (obj.GetComponent<Graphic>() is { } graphic) Col(w, "color", graphic.Color);
        if (obj.GetComponent<Image>() is { Sprite: { } sprite }) w.WriteString("sprite", sprite.Name);
        if (obj.GetComponent<IOnOffState>() is { } onOff) w.WriteBoolean("isOn", onOff.IsOn);
        if (obj.GetComponent<Selectable>() is { } control)
        {
            w.WriteBoolean("interactable", control.Interactable);
            w.WriteString("control", control is Toggle ? "toggle" : "button");
        }
        if (obj.GetComponent<MeshRenderer>() is { Material: { } material })
        {
            w.WriteStartObject("material");
            Col(w, "color", material.Color);
            w.WriteNumber("renderQueue", material.RenderQueue);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static double Round(float v) => Math.Round(v, 5);

    private static void Vec(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }

    private static void Vec2(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteEndArray();
    }

    private static void Col(Utf8JsonWriter w, string name, Color c)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(c.R);
        w.WriteNumberValue(c.G);
        w.WriteNumberValue(c.B);
        w.WriteNumberValue(c.A);
        w.WriteEndArray();
    }
}
