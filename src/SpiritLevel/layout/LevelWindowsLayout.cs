using System.Numerics;
using SpiritLevel.Display;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout;

/// <summary>
/// The horizontal and the vertical level window with their readout panels. Both are the same dark
/// readout plate, laid out in landscape coordinates: the main angle with its unit and left/right
/// arrows, the second angle between its up/down arrows, the relative marks on light chips beside
/// the two angles, and the hold, zero-reference and record buttons at the plate's right end. The
/// main-window components place, turn and show the windows; here each starts at its landscape-left place.
/// </summary>
internal static class LevelWindowsLayout
{
    private static readonly Vector2 WindowAnchor = new(0.5f, 0f);
    private static readonly Vector2 WindowOffset = new(0f, 66f);
    private static readonly Vector2 WindowSize = Ui.ReadoutArrangement.PlateSize;

    public const string VerticalPanelName = "VerticalAnglePanel";

    /// <summary>Behind the dark relative mark, so it reads on the dark plate.</summary>
    public static readonly Color MarkChip = Color.FromBytes(214, 228, 208, 235);
    private static readonly Color Divider = new(1f, 1f, 1f, 0.10f);
    public static readonly Color ModeButtonPlate = new(1f, 1f, 1f, 0.07f);

    /// <summary>The names of one level's window and its buttons; the vial marks of its bubble end with the suffix.</summary>
    private sealed record WindowNames(string Window, string Panel, string Hold, string ZeroReference, string Record, string RingSuffix);

    private static readonly WindowNames Horizontal = new("MainWindowPanel", "AnglePanel", "HoldButton", "ZeroReferenceButton", "RecordButton", "");
    private static readonly WindowNames Vertical = new("VerticalWindowPanel", VerticalPanelName, "VerticalHoldButton", "VerticalZeroReferenceButton", "VerticalRecordButton", ".Vertical");

    /// <summary>The objects of one window that the layout wires after building it.</summary>
    private sealed record WindowParts(SceneObject Window, SceneObject HoldButton, SceneObject ZeroReferenceButton);

    /// <summary>Creates both windows under the widget canvas, the horizontal one first.</summary>
    public static void Build(MainScreen screen)
    {
        Build(screen, LevelFamily.Horizontal, ZeroReferenceFamily.Horizontal, Horizontal, screen.MainBubble, screen.Cam1);
        var vertical = Build(screen, LevelFamily.Vertical, ZeroReferenceFamily.Vertical, Vertical, screen.VerticalBubble, screen.Cam2);
        // the main-window components show it when the device stands on a short edge
        vertical.Window.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// One level's window. Its components are made first, linked to each other, and join their objects where the
    /// window's build puts them, so each object keeps its components' order.
    /// </summary>
    private static LevelParts Build(MainScreen screen, LevelFamily family, ZeroReferenceFamily referenceFamily, WindowNames names,
        SceneObject bubbleObject, Camera camera)
    {
        var bubble = bubbleObject.GetComponent<BubbleDriver>()
            ?? throw new InvalidOperationException($"The bubble \"{bubbleObject.Name}\" has no driver yet.");
        var relative = new RelativeTextEffectScript();
        var relative2 = new RelativeTextEffectScript();
        var look = new ZeroReferenceButtonScript
        {
            NormalZeroRefSprite = Sprites.ZeroRefNormal,
            HighlightZeroRefSprite = Sprites.ZeroRefHighlight,
            RelativeMark = relative,
            Relative2Mark = relative2,
        };
        var zeroReference = new ZeroReferenceController(referenceFamily) { Look = look };
        var panel = new AnglePanelScript(family)
        {
            Bubble = bubble,
            ZeroReference = zeroReference,
            ZeroReferenceLook = look,
            LevelRings = RingsOf(bubbleObject, names.RingSuffix),
        };
        var parts = BuildWindow(screen.OptionCanvas, names, panel, relative, relative2);
        parts.HoldButton.AddComponent(new HoldButtonScript
        {
            Bubble = bubble,
            NormalHoldSprite = Sprites.HoldNormal,
            HighlightHoldSprite = Sprites.HoldHighlight,
        });
        parts.ZeroReferenceButton.AddComponent(zeroReference);
        Widgets.Button(parts.ZeroReferenceButton, Sprites.ZeroRefNormal, Theme.Icon, zeroReference.OnClick);
        parts.ZeroReferenceButton.AddComponent(look);
        var level = new LevelParts(family, parts.Window, panel, zeroReference, camera, names.Record);
        screen.Levels.Add(level);
        return level;
    }

    private static WindowParts BuildWindow(SceneObject canvas, WindowNames names, AnglePanelScript script,
        RelativeTextEffectScript relativeEffect, RelativeTextEffectScript relative2Effect)
    {
        var window = Widgets.Add(canvas, names.Window, WindowAnchor, WindowOffset, WindowSize);
        var panel = Widgets.Fill(window, names.Panel);
        Widgets.Image(panel, Sprites.RoundedPanel, Theme.ReadoutPlate, raycastTarget: false);
        panel.AddComponent(script);
        BuildTrend(panel, script);
        BuildNoSignalNotice(panel);

        // main angle: [<] 12.5 deg [>]
        Arrow(panel, "LeftDirImage", Sprites.ArrowLeft, new Vector2(-262, 0), new Vector2(22, 34));
        var angle = At(panel, "AngleText", new Vector2(-160, 2), new Vector2(176, 72));
        // steep slopes need up to six digits
        Widgets.Label(angle, "0.0", Theme.ReadoutMainSize, Theme.Text, TextAlign.Right, bold: true).ShrinkToFit = true;
        // the unit sits on the chip that opens the unit menu
        var unit = At(panel, "UnitText", new Vector2(-40, -12), new Vector2(62, 44));
        Widgets.Label(unit, "", UnitChipFit.TextSize, Theme.TextMuted, TextAlign.Center, bold: true).ShrinkToFit = true;
        unit.AddComponent<UnitChipFit>();
        var modeButton = At(panel, "ModeButton", new Vector2(-40, -12), new Vector2(62, 44));
        Widgets.Image(modeButton, Sprites.RoundedPanel, ModeButtonPlate);
        modeButton.AddComponent<Button>().TargetGraphic = modeButton.GetComponent<Image>();
        RelativeMark(panel, "RelativeText", new Vector2(-44, 28), 22, relativeEffect);
        Arrow(panel, "RightDirImage", Sprites.ArrowRight, new Vector2(2, 0), new Vector2(22, 34));

        var divider = At(panel, "Divider", new Vector2(30, 0), new Vector2(2, 84));
        Widgets.Image(divider, Sprites.Square, Divider, raycastTarget: false);

        // second angle between its up and down arrows
        Arrow(panel, "UpDirImage", Sprites.ArrowUp, new Vector2(78, 40), new Vector2(30, 18));
        var angle2 = At(panel, "Angle2Text", new Vector2(78, 0), new Vector2(104, 40));
        Widgets.Label(angle2, "0.0", Theme.ReadoutSecondSize, Theme.Text, TextAlign.Center, bold: true).ShrinkToFit = true;
        Arrow(panel, "DownDirImage", Sprites.ArrowDown, new Vector2(78, -40), new Vector2(30, 18));
        RelativeMark(panel, "Relative2Text", new Vector2(140, 22), 20, relative2Effect);
        LevelMarks(panel);

        // round buttons at the plate's right end
        var holdButton = At(panel, names.Hold, new Vector2(172, 0), new Vector2(40, 40));
        Widgets.Button(holdButton, Sprites.HoldNormal, Theme.Icon, script.HoldDisplayOnClick);
        // says in words that the numbers stand still, above the button that holds them
        var holdMark = At(panel, AnglePanelScript.HoldMarkName, new Vector2(172, 36), new Vector2(64, 18));
        Widgets.Label(holdMark, "", Theme.SmallSize, Theme.Accent, TextAlign.Center, bold: true).ShrinkToFit = true;
        Widgets.Localize(holdMark, "hold_mark");
        holdMark.SetActive(false);
        var zeroButton = At(panel, names.ZeroReference, new Vector2(216, 0), new Vector2(40, 40));
        var recordButton = At(panel, names.Record, new Vector2(258, 0), new Vector2(40, 40));
        var recordImage = Widgets.Image(recordButton, Sprites.Record, Theme.Icon);
        recordButton.AddComponent<Button>().TargetGraphic = recordImage;

        return new WindowParts(window, holdButton, zeroButton);
    }

    /// <summary>
    /// The marks of the level state, hidden until the panel shows them: a "Level" chip over the main angle, and a tick
    /// beside the second one, both in the level colour, so the state never rests on the colour alone.
    /// </summary>
    private static void LevelMarks(SceneObject panel)
    {
        var chip = At(panel, AnglePanelScript.LevelMarkName, new Vector2(-140, 46), new Vector2(96, 22));
        Widgets.Image(chip, Sprites.RoundedPanel, AnglePanelScript.LevelColor, raycastTarget: false);
        var text = Widgets.Fill(chip, "LevelText", 2);
        // no smaller than the text floor allows on the smallest windows: the mark is what says level without colour
        Widgets.Label(text, "", Theme.SmallSize, Theme.NoticeText, TextAlign.Center, bold: true).ShrinkToFit = true;
        Widgets.Localize(text, "level_mark");
        chip.SetActive(false);
        var tick = At(panel, AnglePanelScript.SecondLevelMarkName, new Vector2(138, -22), new Vector2(18, 18));
        Widgets.Image(tick, Sprites.CheckOn, AnglePanelScript.LevelColor, raycastTarget: false);
        tick.SetActive(false);
    }

    /// <summary>The two dark rings of a bubble's vial, which take the level colour with its readout.</summary>
    private static MeshRenderer[] RingsOf(SceneObject bubble, string suffix)
    {
        var vial = bubble.Parent;
        var rings = new List<MeshRenderer>();
        foreach (var name in (string[])["BubbleLeftMark" + suffix, "BubbleRightMark" + suffix])
            if (vial?.FindChild(name)?.GetComponent<MeshRenderer>() is { } ring) rings.Add(ring);
        return [.. rings];
    }

    private const float TrendHeight = 44f, TrendMargin = 4f;
    private static readonly Color TrendSecond = Color.FromBytes(120, 184, 255);
    private static readonly Color TrendZero = new(1f, 1f, 1f, 0.35f);

    /// <summary>
    /// The trend, a strip joined to the plate's long side towards the screen's middle (hidden until shown), and the
    /// small button at the plate's corner that shows it: the main angle light, the second blue, over the zero line
    /// and the level band.
    /// </summary>
    private static void BuildTrend(SceneObject panel, AnglePanelScript readout)
    {
        var trend = At(panel, "TrendPanel", new Vector2(0, 60 + 2 + TrendHeight / 2), new Vector2(540, TrendHeight));
        Widgets.Image(trend, Sprites.RoundedPanel, Theme.ReadoutPlate, raycastTarget: false);
        var area = Widgets.Fill(trend, "Plot", TrendMargin);
        var band = At(area, "LevelBand", Vector2.Zero, new Vector2(540 - 2 * TrendMargin, 1));
        band.RectTransform!.AnchorMin = new Vector2(0, 0.5f);
        band.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        band.RectTransform.SizeDelta = new Vector2(0, 1);
        Widgets.Image(band, Sprites.Square, AnglePanelScript.LevelColor with { A = 0.22f }, raycastTarget: false);
        var zero = Widgets.Fill(area, "ZeroLine");
        zero.RectTransform!.AnchorMin = new Vector2(0, 0.5f);
        zero.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        zero.RectTransform.SizeDelta = new Vector2(0, 1);
        Widgets.Image(zero, Sprites.Square, TrendZero, raycastTarget: false);
        var plot = Widgets.Fill(area, "Lines").AddComponent(new LinePlot(TrendScript.Points, Theme.Text, TrendSecond));
        trend.SetActive(false);
        var script = panel.AddComponent(new TrendScript
        {
            Panel = readout,
            TrendPanel = trend,
            Plot = plot,
            LevelBand = band.RectTransform,
            PlotHeight = TrendHeight - 2 * TrendMargin,
        });
        var button = At(panel, "TrendButton", new Vector2(252, 42), new Vector2(28, 28));
        Widgets.Button(button, Sprites.Trend, Theme.Icon, script.Toggle);
    }

    /// <summary>A small plate just above the readout that says the sensor gives no signal; the panel shows it.</summary>
    private static void BuildNoSignalNotice(SceneObject panel)
    {
        var notice = At(panel, AnglePanelScript.NoSignalPanelName, new Vector2(0, 88), new Vector2(420, 40));
        Widgets.Image(notice, Sprites.RoundedPanel, Theme.ReadoutPlate, raycastTarget: false);
        var text = Widgets.Fill(notice, "NoSignalText", 8);
        Widgets.Label(text, "", Theme.BodySize, Theme.Text, TextAlign.Center, bold: true).ShrinkToFit = true;
        Widgets.Localize(text, "no_signal");
        notice.SetActive(false);
    }

    /// <summary>A widget placed by its centre relative to the plate's centre.</summary>
    private static SceneObject At(SceneObject panel, string name, Vector2 centre, Vector2 size) =>
        Widgets.Add(panel, name, new Vector2(0.5f, 0.5f), centre, size);

    private static void Arrow(SceneObject panel, string name, Sprite sprite, Vector2 centre, Vector2 size) =>
        Widgets.Image(At(panel, name, centre, size), sprite, DirectionArrows.Tint, raycastTarget: false);

    /// <summary>
    /// The dark "R" on a light round chip that fades with it; both start hidden until a reference applies.
    /// </summary>
    private static void RelativeMark(SceneObject panel, string name, Vector2 centre, float size, RelativeTextEffectScript effect)
    {
        var chip = At(panel, name.Replace("Text", "Chip", StringComparison.Ordinal), centre, new Vector2(size, size));
        // the chip takes the pointer for its tooltip, which shows only while the mark does
        Widgets.Image(chip, Sprites.Disc, MarkChip with { A = 0f });
        chip.AddComponent(new Ui.Tooltip { Key = "tip_relative" });
        var mark = At(panel, name, centre, new Vector2(size, size));
        var label = Widgets.Label(mark, "R", size * 0.68f, RelativeTextEffectScript.MarkColor, TextAlign.Center, bold: true);
        mark.AddComponent(effect);
        chip.AddComponent(new FollowAlpha { Leader = label, LeaderFullAlpha = RelativeTextEffectScript.StrongAlpha, FullAlpha = MarkChip.A });
    }

    /// <summary>Links the zero references to the lock button, built after them.</summary>
    public static void Wire(MainScreen screen)
    {
        foreach (var level in screen.Levels) level.ZeroReference.OrientationLock = screen.OrientationLock;
    }
}
