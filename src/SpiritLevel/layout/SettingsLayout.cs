/*
 * Builds the settings window in code as a tree of scene objects, with each script attached to the
 * row it serves. The list is laid out from top to bottom by a cursor, y, which the row helpers
 * take by reference and lower by the height they use, so the order of the calls is the order on
 * screen and the last value gives the scroll height. Object names matter as much as positions,
 * because paths and saved settings find controls by name. Build must run before AddToCanvas, which
 * takes the finished window from the MainScreen that Build filled in.
 */
using System.Numerics;
using SpiritLevel.Calibration;
using SpiritLevel.Core;
using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Ui;

namespace SpiritLevel.Layout;

/// <summary>
/// The settings window: a rounded plate over a dimmed screen with its title, close control and a
/// scrolling list of the orientation type, bubble colour, screen-on and beep toggles, the lamps of the
/// detected position, the calibrated positions and the calibration controls. The window is made here,
/// before the buttons that open it, and put on the canvas by <see cref="CalibrationLayout"/> after them,
/// so it draws over every button.
/// </summary>
internal static class SettingsLayout
{
    public const string WindowName = "SettingsWindowPanel";
    /// <summary>
    /// Must match the nesting made in BuildScrollView: the scroll view is named by
    /// SettingsWindowsPanelScript.ScrollViewName, while "Viewport" and "Content" are written out
    /// there. Renaming one of them without changing this path leaves the button paths below
    /// pointing at nothing.
    /// </summary>
    public const string ContentPath = "ScrollView/Viewport/Content";
    /// <summary>
    /// The last part of this path and of the next repeats the name given to PlateButton in Build.
    /// Both buttons are made without an action, so a lookup by name is how other code can reach
    /// them to add one.
    /// </summary>
    public const string CalibrateOpenButtonPath = ContentPath + "/CalibrateOpenButton";
    public const string CalibrateResetButtonPath = ContentPath + "/CalibrateResetButton";

    /// <summary>
    /// With this size the list is 424 wide (452 less two margins of 14) and 376 high (452 less the
    /// title band of 62 and one margin).
    /// </summary>
    private static readonly Vector2 PlateSize = new(452, 452);

    // Large enough to cover the canvas whichever way the window is turned.

    private const float TitleBand = 62f;
    /// <summary>
    /// Kept free at the left, the right and the bottom of the list; at the top the title band takes
    /// its place.
    /// </summary>
    private const float ListMargin = 14f;
    private const float RowHeight = 44f;
    /// <summary>
    /// Used for rows that are only read, such as the lamps, the calibration states and the sensor's
    /// text lines; rows that are pressed use RowHeight.
    /// </summary>
    private const float SmallRowHeight = 32f;
    private const float SectionHeight = 36f;
    /// <summary>
    /// Space above the first section and below the last buttons, inside the scrolled content.
    /// </summary>
    private const float ContentPadding = 8f;

    public static readonly Color LampOff = Color.FromBytes(62, 68, 76);
    /// <summary>
    /// Also the colour of the ticks in the list of calibrated positions, so a change here shows in
    /// both places.
    /// </summary>
    public static readonly Color LampOn = Color.FromBytes(92, 214, 120);

    /// <summary>Makes the window (not yet on the canvas) and hands its parts to <paramref name="screen"/>.</summary>
    public static void Build(MainScreen screen)
    {
        var window = Widgets.Detached(WindowName, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var plate = Widgets.WindowPlate(window, PlateSize);
        // The camera background and the camera manager are read from the screen at this moment, as
        // is the bubble material further down, so the screen must hold them before Build is
        // called.
        var script = window.AddComponent(new SettingsWindowsPanelScript { Webcam = screen.Webcam, Cameras = screen.Cameras });

        // Title and close button are placed from the window's centre. The plate's top edge is at
        // 226, so both are centred at 194, inside the band from 226 down to 164 where the list
        // begins.
        float top = PlateSize.Y / 2;
        var title = Widgets.Add(window, "Title", new Vector2(0.5f, 0.5f), new Vector2(-40, top - 32), new Vector2(340, 40));
        // The label is made empty and its text comes from the key given to Localize. The other
        // labels with a key follow the same two steps.
        Widgets.Label(title, "", Theme.TitleSize, Theme.Text, TextAlign.Left, bold: true);
        Widgets.Localize(title, "settings_title");

        var close = Widgets.Add(window, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(PlateSize.X / 2 - 32, top - 32), new Vector2(44, 44));
        // Closing goes through the script rather than just hiding the window, because Close also
        // saves the settings, dismisses open questions and lays the screen out again for the
        // orientation type.
        Widgets.Button(close, Sprites.Close, Theme.Icon, script.Close);

        var content = BuildScrollView(window);
        // Equals the width of the scroll view, 424, since rows are placed from the left edge of
        // content that stretches across the viewport.
        float width = PlateSize.X - 2 * ListMargin;
        // The cursor measures from the top of the content and becomes more negative downwards.
        // Code that places something without a ref y helper has to lower it itself, or the next
        // row overlaps.
        float y = -ContentPadding;

        Section(content, "OrientationTitle", "settings_orientation_type", ref y);
        // The height has to cover the toggles added below, one RowHeight each: three rows give
        // 132, with the toggles centred at -22, -66 and -110.
        var typePanel = Row(content, "OrientationTogglePanel", width, 3 * RowHeight, ref y);
        var typeGroup = typePanel.AddComponent<OrientationToggleGroupScript>();
        // The toggle's object name is the stored name of the choice. SavedSettingsRestorer looks
        // for a child of this panel with the saved name and skips the restore if there is none, so
        // a different name here would lose the saved choice at start.
        ChoiceToggle(typePanel, OrientationType.Horizontal.ToStoredName(), "orientation_horizontal", 0, () => typeGroup.OnActiveToggleChanged(OrientationType.Horizontal.ToStoredName()));
        ChoiceToggle(typePanel, OrientationType.Vertical.ToStoredName(), "orientation_vertical", 1, () => typeGroup.OnActiveToggleChanged(OrientationType.Vertical.ToStoredName()));
        ChoiceToggle(typePanel, OrientationType.Automatic.ToStoredName(), "orientation_automatic", 2, () => typeGroup.OnActiveToggleChanged(OrientationType.Automatic.ToStoredName()));

        Section(content, "ColorTitle", "settings_bubble_color", ref y);
        // 76 holds the 44-high toggle (from 2 to 46 below the top) and the 24-high name under it
        // (from 50 to 74).
        var colorPanel = Row(content, "ColorPanel", width, 76, ref y);
        var colorGroup = colorPanel.AddComponent(new ColorToggleGroupScript { BubbleColorMaterial = screen.BubbleColorMaterial });
        ColorToggle(colorPanel, BubbleColor.Yellow, "color_yellow", 0, width, colorGroup);
        ColorToggle(colorPanel, BubbleColor.DarkRed, "color_dark_red", 1, width, colorGroup);
        ColorToggle(colorPanel, BubbleColor.Gray, "color_gray", 2, width, colorGroup);
        y -= 6;

        var screenOn = CheckToggle(content, "ScreenOnToggle", "settings_screen_on", width, ref y);
        var screenOnScript = screenOn.AddComponent<ScreenOnSettingsScript>();
        // The listener is added after CheckToggle has set the starting state, so building the
        // window does not run the setting's handler. The saved value arrives later, through
        // SavedSettingsRestorer.
        screenOn.GetComponent<Toggle>()!.AddListener(_ => screenOnScript.OnActiveToggleChanged());
        // its action comes with the alerts
        var beep = CheckToggle(content, "BeepEnabledToggle", "settings_beep", width, ref y);
        // Can only follow CheckToggle, since the reason line is added as a child of the finished
        // toggle. It takes no height of its own and leaves the cursor alone.
        NeedsOfMachine(screenOn, ToggleNeed.SessionBus, width);
        NeedsOfMachine(beep, ToggleNeed.SoundDevice, width);
        var turnControls = CheckToggle(content, TurnControlsSettingsScript.ObjectName, "settings_turn_controls", width, ref y);
        var turnControlsScript = turnControls.AddComponent<TurnControlsSettingsScript>();
        turnControls.GetComponent<Toggle>()!.AddListener(_ => turnControlsScript.OnActiveToggleChanged());
        ReadoutRows(content, width, ref y);

        BuildSensorSection(content, width, ref y);

        Section(content, "DetectedTitle", "settings_detected_orientation", ref y);
        // Four rows for the four lamps; a further lamp needs a larger factor here as well as the
        // next row number.
        var lamps = Row(content, "LampPanel", width, 4 * SmallRowHeight, ref y);
        Lamp(lamps, "FaceUpLamp", "orientation_face_up", 0, width).AddComponent<FaceUpToggleScript>();
        Lamp(lamps, "LandscapeLeftLamp", "orientation_landscape_left", 1, width).AddComponent<HorizontalOrientationToggleScript>();
        Lamp(lamps, "LandscapeRightLamp", "orientation_landscape_right", 2, width)
            .AddComponent(new OrientationToggleScript { Edge = Orientation.LandscapeRight });
        // The upright positions share this one lamp, whereas the calibration list below has a
        // separate row for PortraitUp and PortraitDown.
        Lamp(lamps, "PortraitLamp", "orientation_vertical", 3, width).AddComponent<VerticalOrientationToggleScript>();

        Section(content, "CalibrationTitle", "settings_calibration", ref y);
        var calibrated = Widgets.Add(content, "CalibratedTitle", new Vector2(0, 1), new Vector2(width / 2, y - 12), new Vector2(width, 24));
        Widgets.Label(calibrated, "", Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        Widgets.Localize(calibrated, "settings_calibrated_orientations");
        // The line above is 24 high and was placed directly, so the cursor is moved by hand, with
        // 4 left as a gap.
        y -= 28;
        var states = Row(content, "CalibrationStatePanel", width, 5 * SmallRowHeight, ref y);
        CalibrationState(states, "FaceUpState", Orientation.FaceUp, "orientation_face_up", 0, width);
        CalibrationState(states, "LandscapeLeftState", Orientation.LandscapeLeft, "orientation_landscape_left", 1, width);
        CalibrationState(states, "LandscapeRightState", Orientation.LandscapeRight, "orientation_landscape_right", 2, width);
        CalibrationState(states, "PortraitUpState", Orientation.PortraitUp, "orientation_portrait_up", 3, width);
        CalibrationState(states, "PortraitDownState", Orientation.PortraitDown, "orientation_portrait_down", 4, width);

        y -= 8;
        // Two buttons share the row with a gap of 12: (424 - 12) / 2 = 206, so they span 0 to 206
        // and 218 to 424.
        float buttonWidth = (width - 12) / 2;
        PlateButton(content, "CalibrateOpenButton", "settings_calibrate", new Vector2(buttonWidth / 2, y - 24), new Vector2(buttonWidth, 46));
        PlateButton(content, "CalibrateResetButton", "settings_reset_calibration", new Vector2(width - buttonWidth / 2, y - 24), new Vector2(buttonWidth, 46));
        // The buttons are 46 high and centred 24 below the cursor, so 48 clears them with 1 to
        // spare on each side, and the padding ends the list.
        y -= 48 + ContentPadding;

        // The cursor is negative, so its opposite is the height of everything placed: 1154 plus
        // RemoteSensorLayout.Height with the present rows. The width stays 0 because the anchors
        // already stretch the content across the viewport. This must come after the last row, or
        // the end of the list could not be scrolled to.
        content.RectTransform!.SizeDelta = new Vector2(0, -y);
        window.SetActive(false);

        // These assignments are how the parts leave this class: AddToCanvas reads the window back
        // from the screen and does nothing while it is null.
        screen.SettingsWindowPanel = window;
        screen.OrientationChoice = typeGroup;
        screen.ColorChoice = colorGroup;
        screen.ScreenOn = screenOnScript;
        screen.BeepEnabledToggle = beep;
    }

    /// <summary>The sensor in use with its state and rate, and the choice among the sources found.</summary>
    private static void BuildSensorSection(SceneObject content, float width, ref float y)
    {
        Section(content, "SensorTitle", "settings_sensor", ref y);
        // The panel's 152 is shared out from the top: sensor in use to -32, choice row to -76,
        // command-line note to -108, undo button to -152. The positions below are relative to this
        // panel, not to the list, so a change in one line's height moves the ones after it.
        var panel = Row(content, SensorSettingsScript.ObjectName, width, 2 * SmallRowHeight + 2 * RowHeight, ref y);
        var script = panel.AddComponent<SensorSettingsScript>();
        var inUse = Widgets.Add(panel, SensorSettingsScript.InUseName, new Vector2(0, 1), new Vector2(width / 2, -SmallRowHeight / 2), new Vector2(width - 8, SmallRowHeight));
        // This label and the choice label get no key, as their text is set while the app runs;
        // ShrinkToFit is there for texts whose length is not known here.
        Widgets.Label(inUse, "", Theme.SmallSize, Theme.Text, TextAlign.Left).ShrinkToFit = true;
        float rowY = -SmallRowHeight - RowHeight / 2;
        var previous = Widgets.Add(panel, SensorSettingsScript.PreviousName, new Vector2(0, 1), new Vector2(22, rowY), new Vector2(40, 40));
        Widgets.Button(previous, Sprites.ArrowLeft, Theme.Icon, () => script.Step(-1));
        // The arrows take 2 to 42 and 382 to 422 of the width, and this label lies between them
        // from 50 to 374.
        var choice = Widgets.Add(panel, SensorSettingsScript.ChoiceName, new Vector2(0, 1), new Vector2(width / 2, rowY), new Vector2(width - 100, RowHeight - 4));
        Widgets.Label(choice, "", Theme.BodySize, Theme.Text).ShrinkToFit = true;
        var next = Widgets.Add(panel, SensorSettingsScript.NextName, new Vector2(0, 1), new Vector2(width - 22, rowY), new Vector2(40, 40));
        Widgets.Button(next, Sprites.ArrowRight, Theme.Icon, () => script.Step(+1));
        var note = Widgets.Add(panel, SensorSettingsScript.CommandLineNoteName, new Vector2(0, 1), new Vector2(width / 2, -SmallRowHeight * 1.5f - RowHeight), new Vector2(width - 8, SmallRowHeight));
        Widgets.Label(note, "", Theme.SmallSize - 2, Theme.TextMuted, TextAlign.Left).ShrinkToFit = true;
        Widgets.Localize(note, "settings_sensor_command_line");
        PlateButton(panel, SensorSettingsScript.UndoFixName, "settings_sensor_undo_fix", new Vector2(width / 2, -2 * SmallRowHeight - RowHeight * 1.5f),
            new Vector2(width - 40, RowHeight - 6));
        // PlateButton leaves the button without an action, so it is bound here. The lookup uses
        // the same constant the button was just made with, which is why the result is taken as not
        // null.
        panel.FindChild(SensorSettingsScript.UndoFixName)!.GetComponent<Button>()!.AddListener(script.UndoFix);
        // Row runs first, as an argument, so the cursor is already below the remote sensor's panel
        // when its contents are built.
        RemoteSensorLayout.Build(Row(content, RemoteSensorSettingsScript.ObjectName, width, RemoteSensorLayout.Height, ref y), width);
    }

    /// <summary>Puts the window on the canvas; from then on it draws over what was built before it.</summary>
    public static void AddToCanvas(MainScreen screen)
    {
        var window = screen.SettingsWindowPanel;
        // Makes a second call harmless: a window that already has a parent stays where it is, and
        // without a window there is nothing to add.
        if (window is null || window.Parent is not null) return;
        screen.OptionCanvas.AddChild(window);
    }

    /// <summary>
    /// Nests scroll view, viewport and content, and returns the content for the rows. Its height is
    /// not known yet; Build sets it once the rows are in.
    /// </summary>
    private static SceneObject BuildScrollView(SceneObject window)
    {
        var listSize = new Vector2(PlateSize.X - 2 * ListMargin, PlateSize.Y - TitleBand - ListMargin);
        // Moving the centre down by (62 - 14) / 2 = 24 puts the list's top at 164, just under the
        // title band, and its bottom at -212, one margin above the plate's edge.
        var scrollView = Widgets.Add(window, SettingsWindowsPanelScript.ScrollViewName, new Vector2(0.5f, 0.5f),
            new Vector2(0, -(TitleBand - ListMargin) / 2), listSize);
        var viewport = Widgets.Fill(scrollView, "Viewport");
        viewport.AddComponent<RectMask>();
        // catches the pointer between the rows, so the whole list can be dragged
        Widgets.Image(viewport, Sprites.Square, new Color(0, 0, 0, 0));

        var content = SceneObject.Widget("Content");
        viewport.AddChild(content);
        var contentRect = content.RectTransform!;
        // Both anchors lie on the viewport's top edge and the pivot is at the top too, so the
        // height set later grows downwards only and the rows keep their distance from the top.
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = new Vector2(1, 1);
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.AnchoredPosition = Vector2.Zero;

        scrollView.AddComponent(new ScrollRect { Content = contentRect, Viewport = viewport.RectTransform });
        return content;
    }

    /// <summary>A full-width row of the list, its top at <paramref name="y"/> (measured down from the list's top).</summary>
    private static SceneObject Row(SceneObject content, string name, float width, float height, ref float y)
    {
        // Widgets are placed by their centre, so half the height is taken off the top: with y at
        // -44 and a height of 132 the centre is at -110, and the cursor moves on to -176.
        var row = Widgets.Add(content, name, new Vector2(0, 1), new Vector2(width / 2, y - height / 2), new Vector2(width, height));
        y -= height;
        return row;
    }

    /// <summary>
    /// Adds a section heading and moves the cursor by SectionHeight. The label is 4 lower than that
    /// and sits at the bottom of its band, which leaves the gap to the row above.
    /// </summary>
    private static void Section(SceneObject content, string name, string key, ref float y)
    {
        var label = Widgets.Add(content, name, new Vector2(0, 1), new Vector2(200, y - SectionHeight / 2 - 2), new Vector2(400, SectionHeight - 4));
        Widgets.Label(label, "", Theme.BodySize, Theme.Accent, TextAlign.Left, bold: true);
        Widgets.Localize(label, key);
        y -= SectionHeight;
    }

    /// <summary>An image toggle of a choice, one row of its panel, with its label beside it.</summary>
    private static SceneObject ChoiceToggle(SceneObject panel, string name, string labelKey, int row, Action onClick)
    {
        var toggle = Widgets.Add(panel, name, new Vector2(0, 1), new Vector2(24, -RowHeight / 2 - row * RowHeight), new Vector2(34, 34));
        // A choice is a button with two sprites rather than a Toggle: the click only reports the
        // name to the group, and the button starts with the off sprite whatever was saved.
        toggle.AddComponent(new ButtonToggleScript { EnabledSprite = Sprites.ToggleOn, DisabledSprite = Sprites.ToggleOff });
        Widgets.Button(toggle, Sprites.ToggleOff, Theme.Icon, onClick);
        // Anchored to the toggle's right edge and placed by its centre, so the offset is the gap
        // of 14 plus half the width of 300.
        var label = Widgets.Add(toggle, "Label", new Vector2(1, 0.5f), new Vector2(14 + 150, 0), new Vector2(300, 34));
        // the label is part of the toggle's press area
        Widgets.Label(label, "", Theme.BodySize, Theme.Text, TextAlign.Left).RaycastTarget = true;
        Widgets.Localize(label, labelKey);
        return toggle;
    }

    /// <summary>A colour's image toggle: a plate with a swatch of the colour, its name below.</summary>
    private static void ColorToggle(SceneObject panel, BubbleColor bubbleColor, string labelKey, int column, float width, ColorToggleGroupScript group)
    {
        // Serves as object name and as the value passed to the group, so the click and the restore
        // of the saved colour use the same string.
        string name = bubbleColor.ToStoredName();
        float columnWidth = width / 3;
        // The three columns divide the width evenly: at 424 their centres are at about 71, 212 and
        // 353.
        var toggle = Widgets.Add(panel, name, new Vector2(0, 1), new Vector2(columnWidth * (column + 0.5f), -24), new Vector2(44, 44));
        toggle.AddComponent(new ButtonToggleScript { EnabledSprite = Sprites.ToggleOn, DisabledSprite = Sprites.ToggleOff });
        Widgets.Button(toggle, Sprites.ToggleOff, Theme.Icon, () => group.OnActiveToggleChanged(name));
        var color = bubbleColor.Paint();
        var swatch = Widgets.Add(toggle, "Swatch", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        // The swatch lies over the toggle, so it must not take the pointer, or presses in the
        // middle would miss the button.
        Widgets.Image(swatch, Sprites.Disc, color, raycastTarget: false);
        var label = Widgets.Add(toggle, "Label", new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(columnWidth - 6, 24));
        Widgets.Label(label, "", Theme.SmallSize, Theme.Text).RaycastTarget = true;
        Widgets.Localize(label, labelKey);
    }

    /// <summary>A standard toggle drawn as a check box with its label beside it.</summary>
    private static SceneObject CheckToggle(SceneObject content, string name, string labelKey, float width, ref float y)
    {
        // Placed straight into the list without a Row around it, which is why the method lowers
        // the cursor itself at the end.
        var toggle = Widgets.Add(content, name, new Vector2(0, 1), new Vector2(24, y - RowHeight / 2), new Vector2(40, 40));
        var box = Widgets.Image(toggle, Sprites.CheckOff, Theme.Icon);
        var mark = Widgets.Fill(toggle, "Checkmark");
        var check = Widgets.Image(mark, Sprites.CheckOn, Theme.Accent, raycastTarget: false);
        toggle.AddComponent(new Toggle { TargetGraphic = box, Checkmark = check }).SetIsOnWithoutNotify(false);
        // The label starts 12 to the right of the box, whose edge is at 44, and is 60 narrower
        // than the row: from 56 to 420 at a width of 424.
        var label = Widgets.Add(toggle, "Label", new Vector2(1, 0.5f), new Vector2(12 + (width - 60) / 2, 0), new Vector2(width - 60, 36));
        Widgets.Label(label, "", Theme.BodySize, Theme.Text, TextAlign.Left).RaycastTarget = true;
        Widgets.Localize(label, labelKey);
        y -= RowHeight;
        return toggle;
    }

    /// <summary>The readout's own choices: its display step (two image toggles on one row) and the level tone.</summary>
    private static void ReadoutRows(SceneObject content, float width, ref float y)
    {
        var steps = Row(content, DisplayStepSettingsScript.ObjectName, width, RowHeight, ref y);
        var script = steps.AddComponent<DisplayStepSettingsScript>();
        var title = Widgets.Add(steps, "Label", new Vector2(0, 0.5f), new Vector2(8 + 90, 0), new Vector2(180, 34));
        Widgets.Label(title, "", Theme.BodySize, Theme.Text, TextAlign.Left);
        Widgets.Localize(title, "settings_display_step");
        // The step is passed as fixed text and gets no key, unlike the title. The fractions of the
        // width leave each toggle room for its 64-wide label: the first label ends near 310,
        // before the second toggle begins near 314.
        StepToggle(steps, DisplayStepSettingsScript.StandardToggle, "0.1°", width * 0.52f, () => script.Choose(fine: false));
        StepToggle(steps, DisplayStepSettingsScript.FineToggle, "0.05°", width * 0.78f, () => script.Choose(fine: true));
        var tone = CheckToggle(content, LevelToneSettingsScript.ObjectName, "settings_level_tone", width, ref y);
        var toneScript = tone.AddComponent<LevelToneSettingsScript>();
        tone.GetComponent<Toggle>()!.AddListener(_ => toneScript.OnActiveToggleChanged());
        NeedsOfMachine(tone, ToggleNeed.SoundDevice, width);
    }

    /// <summary>One display step's image toggle, its step written beside it.</summary>
    private static void StepToggle(SceneObject row, string name, string text, float x, Action onClick)
    {
        var toggle = Widgets.Add(row, name, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(34, 34));
        toggle.AddComponent(new ButtonToggleScript { EnabledSprite = Sprites.ToggleOn, DisabledSprite = Sprites.ToggleOff });
        Widgets.Button(toggle, Sprites.ToggleOff, Theme.Icon, onClick);
        var label = Widgets.Add(toggle, "Label", new Vector2(1, 0.5f), new Vector2(8 + 32, 0), new Vector2(64, 34));
        Widgets.Label(label, text, Theme.BodySize, Theme.Text, TextAlign.Left).RaycastTarget = true;
    }

    /// <summary>Greys the toggle out with a reason under its label while the machine lacks what it needs.</summary>
    private static void NeedsOfMachine(SceneObject toggle, ToggleNeed need, float width)
    {
        // Centred 12 below the toggle's middle and 18 high, the reason ends 21 below it and so
        // stays inside the 44-high row.
        var reason = Widgets.Add(toggle, UnavailableToggleScript.ReasonName, new Vector2(1, 0.5f), new Vector2(12 + (width - 60) / 2, -12), new Vector2(width - 60, 18));
        var reasonLabel = Widgets.Label(reason, "", Theme.SmallSize - 3, Theme.TextMuted, TextAlign.Left);
        reasonLabel.ShrinkToFit = true;
        reasonLabel.Secondary = true;
        // Hidden at first, so a toggle whose need is met shows no reason.
        reason.SetActive(false);
        toggle.AddComponent(new UnavailableToggleScript { Need = need });
    }

    /// <summary>A display-only standard toggle with a round lamp and its label; it lights while on.</summary>
    private static SceneObject Lamp(SceneObject panel, string name, string labelKey, int row, float width)
    {
        var lamp = Widgets.Add(panel, name, new Vector2(0, 1), new Vector2(24, -SmallRowHeight / 2 - row * SmallRowHeight), new Vector2(20, 20));
        // The dark disc stays in place; the bright one above it is the toggle's checkmark, so
        // switching the toggle on covers the dark disc with light.
        Widgets.Image(lamp, Sprites.Disc, LampOff, raycastTarget: false);
        var glow = Widgets.Fill(lamp, "Checkmark", 3);
        var light = Widgets.Image(glow, Sprites.Disc, LampOn, raycastTarget: false);
        // Not interactable, since the lamp only reports a state. The script that the caller adds
        // to the returned object is what ties it to a position.
        lamp.AddComponent(new Toggle { Interactable = false, Checkmark = light }).SetIsOnWithoutNotify(false);
        SmallLabel(lamp, labelKey, width);
        return lamp;
    }

    /// <summary>A display-only check box that is ticked while its orientation has a calibration.</summary>
    private static void CalibrationState(SceneObject panel, string name, Orientation orientation, string labelKey, int row, float width)
    {
        var box = Widgets.Add(panel, name, new Vector2(0, 1), new Vector2(24, -SmallRowHeight / 2 - row * SmallRowHeight), new Vector2(28, 28));
        Widgets.Image(box, Sprites.CheckOff, Theme.TextMuted, raycastTarget: false);
        var mark = Widgets.Fill(box, "Checkmark");
        var check = Widgets.Image(mark, Sprites.CheckOn, LampOn, raycastTarget: false);
        box.AddComponent(new Toggle { Interactable = false, Checkmark = check }).SetIsOnWithoutNotify(false);
        // Ties this box to one orientation; the label key is passed separately, so the two must be
        // kept in step by the caller.
        box.AddComponent(new CalibrateToggleState { Orientation = orientation });
        SmallLabel(box, labelKey, width);
    }

    /// <summary>
    /// Labels the display-only rows. It does not make the label a raycast target as the pressable
    /// toggles do, because there is nothing to press.
    /// </summary>
    private static void SmallLabel(SceneObject owner, string key, float width)
    {
        var label = Widgets.Add(owner, "Label", new Vector2(1, 0.5f), new Vector2(12 + (width - 60) / 2, 0), new Vector2(width - 60, 26));
        Widgets.Label(label, "", Theme.SmallSize + 1, Theme.Text, TextAlign.Left);
        Widgets.Localize(label, key);
    }

    /// <summary>A text button on a plate; its action is bound by the part it opens.</summary>
    private static void PlateButton(SceneObject content, string name, string key, Vector2 centre, Vector2 size)
    {
        var obj = Widgets.Add(content, name, new Vector2(0, 1), centre, size);
        var plate = Widgets.Image(obj, Sprites.RoundedPanel, Theme.ButtonPlate);
        // Made without a listener: a caller that wants an action has to find the button by name
        // and add it, as BuildSensorSection does for the undo button.
        obj.AddComponent(new Button { TargetGraphic = plate });
        var label = Widgets.Fill(obj, "Label", 4);
        Widgets.Label(label, "", Theme.SmallSize + 1, Theme.TextOnPlate, bold: true);
        Widgets.Localize(label, key);
    }
}
