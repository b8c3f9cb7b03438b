using System.Numerics;
using SpiritLevel.CameraBackground;
using SpiritLevel.Core;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Layout;

/// <summary>
/// The camera picture canvas behind the 3D view with its two guide-line panels, the camera button and
/// the torch button's behaviour.
/// <para>Each guide-line drawing is centred half its turned offset away from the panel's centre, so the
/// panel turned by 180 degrees and moved by that offset puts every line back where it was.</para>
/// </summary>
internal static class CameraLayout
{
    private static readonly Vector2 IconButtonSize = new(56, 56);

    private static readonly Color LevelLine = Theme.Accent;
    private static readonly Color CrossLine = new(1f, 1f, 1f, 0.9f);
    private static readonly Color GuideLine = new(1f, 1f, 1f, 0.5f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);

    /// <summary>Distances of the parallel guides from the level line, in canvas units.</summary>
    private static readonly float[] GuideSpacing = [80f, 160f];

    /// <summary>The camera canvas, its own root drawn behind the 3D view; it must exist before the 3D view is wired.</summary>
    public static void BuildBackground(MainScreen screen)
    {
        var canvas = Widgets.CanvasRoot(WebcamBG.CanvasName, CanvasMode.Background, 0);
        screen.Scene.Add(canvas);

        var display = Widgets.Fill(canvas, "Display");
        var picture = display.AddComponent<RawImage>();
        picture.RaycastTarget = false;

        var horizontal = Widgets.Fill(canvas, "LinePanelHorizontal");
        DrawHorizontalGuides(horizontal, WebcamBG.HorizontalTurnedOffset / 2);
        horizontal.SetActive(false);

        var vertical = Widgets.Fill(canvas, "LinePanelVertical");
        DrawVerticalGuides(vertical, WebcamBG.VerticalTurnedOffset / 2);
        vertical.SetActive(false);

        screen.Webcam = canvas.AddComponent(new WebcamBG
        {
            LinePanelHorizontal = horizontal,
            LinePanelVertical = vertical,
            Display = picture,
        });
        screen.WebCamCanvas = canvas;
    }

    /// <summary>The camera button beside the record-list button, and the torch button's component.</summary>
    public static void BuildControls(MainScreen screen)
    {
        var webcam = screen.Webcam;
        var button = Widgets.Add(screen.OptionCanvas, "CameraButton", Vector2.Zero, Vector2.Zero, IconButtonSize);
        if (PlacementTable.CameraButton.TryGet(Orientation.LandscapeLeft, out var start)) start.ApplyTo(button.RectTransform!);
        button.AddComponent(new WebcamButtonScript
        {
            Webcam = webcam,
            NormalHoldSprite = Sprites.CameraNormal,
            HighlightHoldSprite = Sprites.CameraHighlight,
        });
        Widgets.Button(button, Sprites.CameraNormal, Theme.Icon, webcam.SwitchWebCamOnClick);

        var torch = screen.FlashlightButton;
        webcam.FlashlightButton = torch;
        if (torch is null) return;
        var torchScript = torch.AddComponent(new FlashlightButtonScript
        {
            NormalFlashSprite = Sprites.TorchNormal,
            HighlightFlashSprite = Sprites.TorchHighlight,
        });
        torch.GetComponent<Button>()?.AddListener(torchScript.OnClick);
    }

    // Landscape: the level line runs across the screen, a plumb line crosses it at the middle.
    private static void DrawHorizontalGuides(SceneObject panel, Vector2 center)
    {
        foreach (float d in GuideSpacing)
        {
            AcrossLine(panel, center.Y + d, 1f, GuideLine);
            AcrossLine(panel, center.Y - d, 1f, GuideLine);
        }
        UpLine(panel, center.X, 1f, GuideLine);
        AcrossLine(panel, center.Y, 2f, LevelLine);
        Segment(panel, center, new Vector2(2f, 120f), CrossLine);
        foreach (float x in new[] { -120f, 120f })
            Segment(panel, center + new Vector2(x, 0), new Vector2(2f, 28f), CrossLine);
    }

    // Portrait: the device stands upright, so the level line runs along the canvas's height.
    private static void DrawVerticalGuides(SceneObject panel, Vector2 center)
    {
        foreach (float d in GuideSpacing)
        {
            UpLine(panel, center.X + d, 1f, GuideLine);
            UpLine(panel, center.X - d, 1f, GuideLine);
        }
        AcrossLine(panel, center.Y, 1f, GuideLine);
        UpLine(panel, center.X, 2f, LevelLine);
        Segment(panel, center, new Vector2(120f, 2f), CrossLine);
        foreach (float y in new[] { -120f, 120f })
            Segment(panel, center + new Vector2(0, y), new Vector2(28f, 2f), CrossLine);
    }

    /// <summary>A line across the whole panel at height <paramref name="y"/> from its middle.</summary>
    private static void AcrossLine(SceneObject panel, float y, float thickness, Color color)
    {
        Line(panel, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, y), new Vector2(0, thickness), color);
    }

    /// <summary>A line along the whole height of the panel at <paramref name="x"/> from its middle.</summary>
    private static void UpLine(SceneObject panel, float x, float thickness, Color color)
    {
        Line(panel, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(x, 0), new Vector2(thickness, 0), color);
    }

    private static void Segment(SceneObject panel, Vector2 center, Vector2 size, Color color)
    {
        var mid = new Vector2(0.5f, 0.5f);
        Line(panel, mid, mid, center, size, color);
    }

    /// <summary>A plain rectangle with a soft dark edge, so it reads on bright and dark pictures alike.</summary>
    private static void Line(SceneObject panel, Vector2 anchorMin, Vector2 anchorMax, Vector2 offset, Vector2 size, Color color)
    {
        var grow = new Vector2(size.X > 0 && anchorMin.X == anchorMax.X ? 2f : 0f, size.Y > 0 && anchorMin.Y == anchorMax.Y ? 2f : 0f);
        Rect(panel, "Shadow", anchorMin, anchorMax, offset, size + grow, Shadow);
        Rect(panel, "Line", anchorMin, anchorMax, offset, size, color);
    }

    private static void Rect(SceneObject panel, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offset, Vector2 size, Color color)
    {
        var obj = SceneObject.Widget(name);
        panel.AddChild(obj);
        var rect = obj.RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        Widgets.Image(obj, null, color, raycastTarget: false);
    }
}
