using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout;

/// <summary>Small builders that keep the screen layouts declarative.</summary>
internal static class Widgets
{
    /// <summary>A widget under <paramref name="parent"/>, its pivot at an anchor point of the parent.</summary>
    public static SceneObject Add(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var obj = SceneObject.Widget(name);
        parent.AddChild(obj);
        var rect = obj.RectTransform!;
        rect.SetAnchors(anchor);
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>A widget that covers its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float margin = 0)
    {
        var obj = SceneObject.Widget(name);
        parent.AddChild(obj);
        obj.RectTransform!.Stretch(margin, margin, margin, margin);
        return obj;
    }

    /// <summary>A widget not yet on any canvas (added later, so that it draws over what is built after it), its pivot at an anchor point of the parent it will get.</summary>
    public static SceneObject Detached(string name, Vector2 anchor, Vector2 size)
    {
        var obj = SceneObject.Widget(name);
        obj.RectTransform!.SetAnchors(anchor);
        obj.RectTransform.SizeDelta = size;
        return obj;
    }

    /// <summary>
    /// Makes <paramref name="window"/> a window: a dimmed backdrop over the whole canvas, whatever its shape
    /// and turn, that catches the clicks meant for what lies under it, with a rounded plate "Panel" of
    /// <paramref name="plateSize"/> in its middle (returned), grown where the canvas has room to spare. Its
    /// controls take the keyboard focus while it is open.
    /// </summary>
    public static SceneObject WindowPlate(SceneObject window, Vector2 plateSize)
    {
        window.AddComponent<FocusScope>();
        var cover = window.AddComponent<CanvasCover>();
        Image(window, Sprites.Square, Theme.Dim);
        var plate = Add(window, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, plateSize);
        cover.Plate = plate.RectTransform;
        Image(plate, Sprites.RoundedPanel, Theme.Panel);
        return plate;
    }

    /// <summary>A canvas root object covering the whole window.</summary>
    public static SceneObject CanvasRoot(string name, CanvasMode mode, int sortOrder)
    {
        var obj = SceneObject.Widget(name);
        obj.RectTransform!.Stretch();
        var canvas = obj.AddComponent<Canvas>();
        canvas.Mode = mode;
        canvas.SortOrder = sortOrder;
        return obj;
    }

    public static Image Image(SceneObject obj, Sprite? sprite, Color color, bool raycastTarget = true)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static TextLabel Label(SceneObject obj, string text, float fontSize, Color color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        label.Bold = bold;
        return label;
    }

    /// <summary>A button with an image as its look; <paramref name="onClick"/> runs on every press.</summary>
    public static Button Button(SceneObject obj, Sprite? sprite, Color color, Action onClick)
    {
        var image = Image(obj, sprite, color);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.AddListener(onClick);
        return button;
    }

    /// <summary>A button showing a text on a rounded plate.</summary>
    public static Button TextButton(SceneObject obj, string text, float fontSize, Action onClick)
    {
        var button = Button(obj, Sprites.RoundedPanel, Theme.ButtonPlate, onClick);
        var label = Fill(obj, "Label");
        Label(label, text, fontSize, Theme.TextOnPlate, bold: true);
        return button;
    }

    /// <summary>Attaches a component that looks its text up in the language table when it starts.</summary>
    public static void Localize(SceneObject obj, string key) => obj.AddComponent(new App.LocalizedText { key = key });
}
