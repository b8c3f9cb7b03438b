/*
 * Builds the record list window and the panel that shows a new record, and wires the buttons that
 * open or fill them. Build makes both objects without a parent and stores them on the screen;
 * AddToCanvas, called once the other controls are in place, attaches them, skipping one that is
 * missing or already has a parent. The list window's script is the shared hub: its rows, the
 * new-record row, the list button and each level's record button hold a reference to it. BuildRow
 * draws a row for both places, with a delete button only in the list.
 */
using System.Numerics;
using SpiritLevel.Platform;
using SpiritLevel.Records;

namespace SpiritLevel.Layout;

/// <summary>
/// The measurement records: the record buttons' actions, the new-record panel, the record list window
/// with its ten rows, and the record-list button's action.
/// </summary>
internal static class RecordsLayout
{
    public const string WindowName = "RecordWindowPanel";
    public const string EffectPanelName = "RecordEffectPanel";

    /// <summary>
    /// The height comes from the window script, so the rows laid out here and the script's own
    /// measures stay in step.
    /// </summary>
    private static readonly Vector2 RowSize = new(412, RecordWindowPanelScript.RowHeight);

    private static readonly Vector2 PlateSize = new(452, 452);
    /// <summary>
    /// As tall as the smallest content, so a list at its starting height fills the view exactly and
    /// has nothing to scroll.
    /// </summary>
    private static readonly Vector2 ScrollViewSize = new(424, RecordWindowPanelScript.MinContentHeight);

    /// <summary>
    /// Rows lie on light card sprites tinted white, so their colours are fixed dark values and do
    /// not come from Theme.
    /// </summary>
    private static readonly Color RowText = Color.FromBytes(28, 31, 35);
    private static readonly Color RowTextMuted = Color.FromBytes(92, 100, 110);
    private static readonly Color RowArrow = Color.FromBytes(40, 150, 62);
    private static readonly Color RowIcon = Color.FromBytes(70, 76, 86);
    private static readonly Color RowMarkColor = Color.FromBytes(17, 26, 17, 220);

    /// <summary>
    /// Needs the record-list button and the levels in place. The order inside matters too: the
    /// window comes first because the new-record row refers to its script, and the record buttons
    /// come last because they refer to everything before them.
    /// </summary>
    public static void Build(MainScreen screen)
    {
        var sprites = RecordSprites.OrientationSprites();

        // the window and the panel join the canvas last (AddToCanvas), so they draw over every control
        var showButton = screen.RecordShowButtonPanel
            ?? throw new InvalidOperationException("The record-list button is built before the records.");
        var windowScript = BuildWindow(sprites, showButton);
        var window = windowScript.GameObject;
        var effect = BuildEffectPanel(windowScript);
        // AddToCanvas reads these two properties, so until they are set it has nothing to attach.
        screen.RecordWindowPanel = window;
        screen.RecordEffectPanel = effect.GameObject;

        var listButton = showButton.AddComponent(new RecordShowButtonScript { ListWindow = windowScript });
        showButton.GetComponent<Button>()?.AddListener(listButton.OnClick);

        foreach (var level in screen.Levels)
        {
            // A level whose panel has no child of that name is passed over and gets no record
            // script.
            if (level.Panel.GameObject.FindChild(level.RecordButtonName) is not { } recordButton) continue;
            var script = recordButton.AddComponent(new RecordButtonScript
            {
                Panel = level.Panel,
                ListButton = listButton,
                EffectPanel = effect,
                ListWindow = windowScript,
            });
            recordButton.GetComponent<Button>()?.AddListener(script.OnClick);
        }
    }

    /// <summary>Puts the record list window and the new-record panel on the canvas, over what was built before them.</summary>
    public static void AddToCanvas(MainScreen screen)
    {
        // the new-record panel is a placed widget: windows, the record list among them, draw over it
        foreach (var obj in new[] { screen.RecordEffectPanel, screen.RecordWindowPanel })
            if (obj is { Parent: null }) screen.OptionCanvas.AddChild(obj);
    }

    /// <summary>
    /// Returns the script, not the object, because the callers wire buttons to it; they reach the
    /// window through its GameObject. The window is handed back inactive.
    /// </summary>
    private static RecordWindowPanelScript BuildWindow(Sprite[] sprites, SceneObject showButton)
    {
        var window = Widgets.Detached(WindowName, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var plate = Widgets.WindowPlate(window, PlateSize);
        var script = window.AddComponent(new RecordWindowPanelScript { OrientationSpriteArray = sprites, RecordShowButton = showButton });

        // The header shares one line, in units from the window's centre: the title spans -210 to
        // 30, the export button 52 to 168 and the close button 172 to 216, inside a plate that
        // ends at 226. Only 4 units separate export from close, so widening either needs a shift.
        float top = PlateSize.Y / 2;
        var title = Widgets.Add(window, "Title", new Vector2(0.5f, 0.5f), new Vector2(-90, top - 30), new Vector2(240, 40));
        Widgets.Label(title, "", Theme.TitleSize, Theme.Text, TextAlign.Left, bold: true).ShrinkToFit = true;
        Widgets.Localize(title, "records_title");

        var export = Widgets.Add(window, "ExportButton", new Vector2(0.5f, 0.5f), new Vector2(PlateSize.X / 2 - 116, top - 30), new Vector2(116, 36));
        Widgets.TextButton(export, "", 15, script.Export);
        Widgets.Localize(export.FindChild("Label")!, "records_export");
        export.GetComponentInChildren<TextLabel>()!.ShrinkToFit = true;

        var status = Widgets.Add(window, "ExportStatusText", new Vector2(0.5f, 0.5f), new Vector2(0, top - 64), new Vector2(PlateSize.X - 32, 20));
        script.ExportStatusText = Widgets.Label(status, "", 13, Theme.TextMuted);
        script.ExportStatusText.ShrinkToFit = true;

        // shown for a few seconds after a delete, in the place of the export line
        var undo = Widgets.Add(window, "UndoPanel", new Vector2(0.5f, 0.5f), new Vector2(0, top - 64), new Vector2(RowSize.X, 24));
        // Right-aligned so the words end next to the undo button: the text spans -206 to 106 and
        // the button 118 to 206, the row's right edge.
        var undoText = Widgets.Add(undo, "Text", new Vector2(0.5f, 0.5f), new Vector2(-50, 0), new Vector2(RowSize.X - 100, 24));
        Widgets.Label(undoText, "", 14, Theme.Text, TextAlign.Right).ShrinkToFit = true;
        Widgets.Localize(undoText, "records_deleted");
        var undoButton = Widgets.Add(undo, "UndoButton", new Vector2(1, 0.5f), new Vector2(-44, 0), new Vector2(88, 24));
        Widgets.TextButton(undoButton, "", 13, script.UndoDelete);
        Widgets.Localize(undoButton.FindChild("Label")!, "records_undo");
        undo.SetActive(false);
        script.UndoPanel = undo;

        var close = Widgets.Add(window, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(PlateSize.X / 2 - 32, top - 30), new Vector2(44, 44));
        Widgets.Button(close, Sprites.Close, Theme.Icon, script.Close);

        var scrollView = Widgets.Add(window, "ScrollView", new Vector2(0.5f, 0.5f), new Vector2(0, -28), ScrollViewSize);
        var viewport = Widgets.Fill(scrollView, "Viewport");
        // a clear picture so the wheel and drags over the gaps between rows still reach the scroll view
        Widgets.Image(viewport, Sprites.Square, Color.Clear);
        // Once the content is taller than the view, rows lie beyond its edges; the mask keeps them
        // from being drawn over the header and the plate.
        viewport.AddComponent<RectMask>();
        var content = SceneObject.Widget("Content");
        viewport.AddChild(content);
        var contentRect = content.RectTransform!;
        // pinned to the top of the viewport: position 0 shows row 0, growing it scrolls down the list
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = new Vector2(1, 1);
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.AnchoredPosition = Vector2.Zero;
        // The anchors stretch sideways and meet vertically, so 0 here means the viewport's full
        // width, while the second number is the actual height.
        contentRect.SizeDelta = new Vector2(0, RecordWindowPanelScript.MinContentHeight);
        scrollView.AddComponent(new ScrollRect { Content = contentRect, Viewport = viewport.RectTransform });

        for (int k = 0; k < RecordWindowPanelScript.RowCount; k++)
        {
            // Offsets count down from the content's top: row 0 begins half the padding below it,
            // and row 2 is centred 2.5 row heights below that point. Rows touch each other; the
            // visible gap comes from the card sprite, which is inset by 5% at top and bottom.
            var row = Widgets.Add(content, "Record" + k + "Panel", new Vector2(0.5f, 1),
                new Vector2(0, -RecordWindowPanelScript.ContentPadding / 2 - RowSize.Y * (k + 0.5f)), RowSize);
            BuildRow(row, script, k, deletable: true);
            row.SetActive(false);
        }

        // Starts active while the rows start inactive, which matches an empty list. It is centred
        // on the scroll view, and the script's constant supplies its name.
        var empty = Widgets.Add(window, RecordWindowPanelScript.EmptyTextName, new Vector2(0.5f, 0.5f), new Vector2(0, -28), new Vector2(400, 40));
        Widgets.Label(empty, "", Theme.BodySize, Theme.TextMuted);
        Widgets.Localize(empty, "records_empty");

        window.SetActive(false);
        return script;
    }

    private static RecordEffectPanelScript BuildEffectPanel(RecordWindowPanelScript window)
    {
        // The panel exceeds the row by 6 units at each side and by 5 at top and bottom, which
        // shows as a frame around it.
        var panel = Widgets.Detached(EffectPanelName, Vector2.Zero, RowSize + new Vector2(12, 10));
        // Starts at the table's place for LandscapeLeft; if the table has none, the panel stays
        // where it was created.
        if (Ui.PlacementTable.NewRecordPanel.TryGet(Core.Orientation.LandscapeLeft, out var start)) start.ApplyTo(panel.RectTransform!);
        Widgets.Image(panel, Sprites.RoundedPanel, Theme.Panel, raycastTarget: false);
        // it only shows a record; presses go to whatever lies under it
        panel.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false });
        var script = panel.AddComponent<RecordEffectPanelScript>();
        var row = Widgets.Add(panel, "RecordPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, RowSize);
        // The index 0 selects nothing here: without deletable, the row gets no click listener.
        BuildRow(row, window, 0, deletable: false);
        // Hangs below the panel: centred 16 under the bottom edge and 28 high, it leaves a gap of
        // 2.
        var replaced = Widgets.Add(panel, "ReplacedNotice", new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(RowSize.X, 28));
        Widgets.Image(replaced, Sprites.RoundedPanel, Theme.Panel, raycastTarget: false);
        var replacedText = Widgets.Fill(replaced, "Text", 4);
        Widgets.Label(replacedText, "", 14, Theme.Text).ShrinkToFit = true;
        Widgets.Localize(replacedText, "new_record_replaced");
        replaced.SetActive(false);
        script.ReplacedNotice = replaced;
        panel.SetActive(false);
        return script;
    }

    /// <summary>One record row: date and time, the device picture, both angles with their marks, the unit.</summary>
    private static void BuildRow(SceneObject row, RecordWindowPanelScript window, int index, bool deletable)
    {
        Widgets.Image(row, RecordSprites.RowPlate, Color.White);
        // a click on a list row selects it for Ctrl+C
        if (deletable) row.AddComponent<Button>().AddListener(() => window.SelectRow(index));
        // Parts are placed from the row's left edge at -206: date 4 to 114, orientation 118 to
        // 166, angles 170 to 366. The 40-wide end control then covers 368 to 408 of the 412.
        float left = -RowSize.X / 2;

        var dateTimePanel = Compartment(row, "DateTimePanel", left + 4, 110);
        var dateTime = Widgets.Fill(dateTimePanel, "DateTimeLabel", 4);
        var dateTimeLabel = Widgets.Label(dateTime, "", 14, RowText);

        var orientationPanel = Compartment(row, "OrientationPanel", left + 118, 48);
        var orientation = Widgets.Add(orientationPanel, "OrientationImage", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(42, 42));
        // LandscapeLeft is just the starting picture; the row's script receives the image
        // component below.
        var orientationImage = Widgets.Image(orientation, RecordSprites.LandscapeLeft, RowIcon, raycastTarget: false);

        var anglePanel = Compartment(row, "AnglePanel", left + 170, 196);
        var main = Widgets.Add(anglePanel, "MainAngleText", new Vector2(0.5f, 0.5f), new Vector2(-36, 6), new Vector2(80, 32));
        var mainLabel = Widgets.Label(main, "", 24, RowText, TextAlign.Center, bold: true);
        mainLabel.ShrinkToFit = true;
        // Both directions are built and left active. They aren't handed to the row's script, so
        // code that shows one or the other has to find them by these names.
        ArrowIn(main, "LeftDirImage", Sprites.ArrowLeft, new Vector2(0, 0.5f), new Vector2(-10, 0), new Vector2(12, 18));
        ArrowIn(main, "RightDirImage", Sprites.ArrowRight, new Vector2(1, 0.5f), new Vector2(10, 0), new Vector2(12, 18));
        RowMark(main, new Vector2(1, 0), new Vector2(10, -8));

        var unit = Widgets.Add(anglePanel, "UnitText", new Vector2(0.5f, 0.5f), new Vector2(-36, -19), new Vector2(80, 16));
        var unitLabel = Widgets.Label(unit, "", 17, RowTextMuted, TextAlign.Center, bold: true);

        // This side is full: the text ends 81 right of the compartment's centre and its mark at
        // 98, exactly the compartment's edge.
        var second = Widgets.Add(anglePanel, "SecondAngleText", new Vector2(0.5f, 0.5f), new Vector2(52, 0), new Vector2(58, 24));
        var secondLabel = Widgets.Label(second, "", 18, RowText, TextAlign.Center, bold: true);
        secondLabel.ShrinkToFit = true;
        ArrowIn(second, "UpDirImage", Sprites.ArrowUp, new Vector2(0.5f, 1), new Vector2(0, 8), new Vector2(16, 11));
        ArrowIn(second, "DownDirImage", Sprites.ArrowDown, new Vector2(0.5f, 0), new Vector2(0, -8), new Vector2(16, 11));
        RowMark(second, new Vector2(1, 0.5f), new Vector2(10, 0));

        // Added after the labels, which it takes as references, and before the end control, whose
        // delete button calls it.
        var script = row.AddComponent(new RecordPanelScript
        {
            Index = index,
            ListWindow = window,
            DateTimeLabel = dateTimeLabel,
            MainAngleText = mainLabel,
            SecondAngleText = secondLabel,
            UnitText = unitLabel,
            OrientationImage = orientationImage,
        });

        var end = Widgets.Add(row, deletable ? "DeleteButton" : "SavedImage", new Vector2(0.5f, 0.5f), new Vector2(RowSize.X / 2 - 24, 0), new Vector2(40, 40));
        if (deletable) Widgets.Button(end, Sprites.Delete, RowIcon, script.DeleteRecord);
        else Widgets.Image(end, Sprites.Record, RowArrow, raycastTarget: false);
    }

    /// <summary>A highlighted part of a row, from its left edge at <paramref name="x"/> (row-centred units).</summary>
    private static SceneObject Compartment(SceneObject row, string name, float x, float width)
    {
        // Widgets are placed by their centre, so half the width is added: the orientation part
        // starts at -88, is 48 wide and is centred at -64.
        var obj = Widgets.Add(row, name, new Vector2(0.5f, 0.5f), new Vector2(x + width / 2, 0), new Vector2(width, 58));
        Widgets.Image(obj, RecordSprites.RowCompartment, Color.White);
        return obj;
    }

    /// <summary>
    /// The anchor is a point on the text's rectangle, not on its glyphs, so an arrow stays put when
    /// the text shrinks to fit.
    /// </summary>
    private static void ArrowIn(SceneObject text, string name, Sprite sprite, Vector2 anchor, Vector2 offset, Vector2 size) =>
        Widgets.Image(Widgets.Add(text, name, anchor, offset, size), sprite, RowArrow, raycastTarget: false);

    /// <summary>
    /// The main and the second angle both get a child of this same name, so a lookup must start
    /// from the angle's own text object.
    /// </summary>
    private static void RowMark(SceneObject text, Vector2 anchor, Vector2 offset)
    {
        var mark = Widgets.Add(text, "RelativeText", anchor, offset, new Vector2(14, 14));
        Widgets.Label(mark, "", 12, RowMarkColor, TextAlign.Center, bold: true);
    }
}
