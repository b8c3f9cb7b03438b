/*
 * Drives the app with navigation keys and checks which control the focus system then holds, where
 * its ring shows and which keys it accepts. Key sends one key and runs the frame that acts on it,
 * TabTo repeats that until a wanted control is reached, and FocusedPath reads the outcome as a
 * scene path. Windows are mostly opened with Press followed by a Step, so that a frame has run
 * before the focus is read. Each test boots an app of its own.
 */
using SpiritLevel.Calibration;
using SpiritLevel.Platform;
using SpiritLevel.Records;
using SpiritLevel.State;
using SpiritLevel.Tests.Calibration;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Support.ControlPaths;
using static SpiritLevel.Tests.Ui.UiFixture;

namespace SpiritLevel.Tests.Ui;

/// <summary>The keyboard focus of the whole app: which control Tab, the arrows, Space and Enter reach in each window.</summary>
public class FocusTests
{
    private const string AlertWindow = ControlPaths.AlertEditor;
    private const string RecordWindow = ControlPaths.RecordList;
    private const string SettingsWindow = ControlPaths.SettingsWindow;
    private const string RecordButton = ControlPaths.RecordButton;

    private static FocusSystem Focus(TestApp app) => app.Engine.Ui.Focus;

    /// <summary>
    /// Null when no control has the focus; otherwise the path is compared with the ControlPaths
    /// constants or used as a prefix test for "inside this window".
    /// </summary>
    private static string? FocusedPath(TestApp app) => Focus(app).Focused?.GameObject.Path;

    /// <summary>A navigation key as the key handler gives it: acted on at the next frame's input step.</summary>
    private static void Key(TestApp app, NavigationKey key)
    {
        // Checked first so that a key the focus would leave to others fails here and does not pass
        // as a key without effect. Call this only where the focus is expected to take the key.
        Assert.True(Focus(app).Takes(key), $"the focus does not take {key}");
        app.Engine.QueueInput(() => Focus(app).Navigate(key));
        app.Step();
    }

    /// <summary>Tabs until the control at <paramref name="path"/> has the focus (at most once round the window).</summary>
    private static void TabTo(TestApp app, string path)
    {
        // Sends no key when the control already has the focus. The limit of 60 presses makes an
        // unreachable control end in the assert below and not in an endless loop.
        for (int i = 0; i < 60 && FocusedPath(app) != path; i++) Key(app, NavigationKey.Next);
        Assert.Equal(path, FocusedPath(app));
    }

    [Fact]
    public void A_window_focuses_its_first_control_when_it_opens_and_the_main_screen_gets_its_focus_back_when_it_closes()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        // Nothing is ringed on the main screen until the first Tab; after it, the ring and the
        // focus must be the same control.
        Assert.Null(Focus(app).Ring);
        Key(app, NavigationKey.Next);
        var onMain = Focus(app).Focused;
        Assert.NotNull(onMain);
        Assert.Same(onMain, Focus(app).Ring);

        app.Press(SettingsButton);
        app.Step();
        Assert.Equal(SettingsWindow, Focus(app).Scope?.GameObject.Path);
        Assert.StartsWith(SettingsWindow + "/", FocusedPath(app));
        Assert.NotNull(Focus(app).Ring);

        app.Back();
        app.Step();
        // A null Scope stands for the main screen. Same then demands the very control focused
        // before the window opened, not merely some control of the main screen.
        Assert.Null(Focus(app).Scope);
        Assert.Same(onMain, Focus(app).Focused);
    }

    [Fact]
    public void Tab_goes_round_the_window_s_controls_and_Shift_Tab_goes_back()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Press(ControlPaths.AlertButton);
        app.Step();
        string? first = FocusedPath(app);
        var seen = new List<string?> { first };
        // Collects paths until the first one comes round again. With 13 controls, 12 presses add a
        // path each and the 13th returns to the start and breaks, so the first is not listed
        // twice. The limit of 40 ends the walk if it never closes.
        for (int i = 0; i < 40; i++)
        {
            Key(app, NavigationKey.Next);
            if (FocusedPath(app) == first) break;
            seen.Add(FocusedPath(app));
        }
        Assert.Equal(first, FocusedPath(app));
        Assert.All(seen, p => Assert.StartsWith(AlertWindow + "/", p));
        // the close button and the four rows' check boxes, up and down buttons
        Assert.Equal(13, seen.Distinct().Count());

        // The focus is back on the first control here, so one step backwards must wrap round to
        // the last one collected.
        Key(app, NavigationKey.Previous);
        Assert.Equal(seen[^1], FocusedPath(app));
    }

    [Fact]
    public void The_arrows_move_within_the_unit_group_and_Space_chooses_the_unit_and_closes_the_menu()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Press(ModeButton);
        app.Step();
        TabTo(app, Toggle("DegToggle"));
        Key(app, NavigationKey.Down);
        Assert.Equal(Toggle("PercentageToggle"), FocusedPath(app));
        Key(app, NavigationKey.Up);
        Key(app, NavigationKey.Up);
        // the group ends there: the arrows do not leave it
        Assert.Equal(Toggle("DegToggle"), FocusedPath(app));
        // The second Up above left the focus on the degree toggle, so two Downs pass the
        // percentage toggle and land on the millimetre one. Had that Up wrapped round, this would
        // end on another toggle.
        Key(app, NavigationKey.Down);
        Key(app, NavigationKey.Down);

        Key(app, NavigationKey.Press);

        // One key press has to do three things: change the live settings, close the menu and reach
        // the settings file.
        Assert.Equal("MilimeterPerMeterToggle", app.LiveSettings().Mode);
        Assert.False(app.Obj(UnitMenu).ActiveSelf);
        Assert.Equal("MilimeterPerMeterToggle", app.SettingsFile().Mode);
    }

    [Fact]
    public void Enter_presses_the_wizard_s_Calibrate_wherever_the_focus_is()
    {
        using var app = SpiritLevel.Tests.Settings.SettingsApp.Boot(SpiritLevel.Tests.Settings.SettingsApp.FaceUp);
        var wizard = app.OpenWizard();
        app.Step(3);
        Key(app, NavigationKey.Next);
        // Makes sure the focus is on another control; otherwise Enter would start the calibration
        // simply by pressing what is focused, and the test would prove nothing about the wizard.
        Assert.NotEqual(wizard.CalibrateButton.GameObject.Path, FocusedPath(app));

        Key(app, NavigationKey.Confirm);

        Assert.Equal(CalibrationPhase.Preparing, wizard.Run.Phase);
    }

    [Fact]
    public void A_record_is_deleted_and_brought_back_with_the_keys_alone()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Press(RecordButton);
        app.Step(5);
        app.Press(RecordButton);
        app.Step(5);
        var records = GameStateManager.Of(app.Engine)!.Saved2Game;
        // RecordListIndex serves as the number of records: 2 after two saves, 1 after the delete
        // and 2 again after the undo.
        Assert.Equal(2, records.RecordListIndex);
        app.Press(RecordListButton);
        app.Step();

        TabTo(app, RecordWindow + "/ScrollView/Viewport/Content/Record0Panel/DeleteButton");
        Key(app, NavigationKey.Press);
        Assert.Equal(1, records.RecordListIndex);
        // the deleted row went away, and the focus with it, still in the window
        Assert.StartsWith(RecordWindow + "/", FocusedPath(app));

        // The undo is pressed with Enter and the delete with Space, so both keys are shown to
        // press the focused control.
        TabTo(app, RecordWindow + "/UndoPanel/UndoButton");
        Key(app, NavigationKey.Confirm);
        Assert.Equal(2, records.RecordListIndex);
    }

    [Fact]
    public void A_control_tabbed_to_in_a_scrolled_list_is_scrolled_into_view()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        app.Press(SettingsButton);
        app.Step();
        var scroll = app.Get<ScrollRect>(SettingsWindow + "/ScrollView");
        // A normalized position of 1 is the top of the list, so the control reached next has to be
        // brought up from below.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        // Going back from the window's first control wraps round to its last, which lies far down
        // the list.
        Key(app, NavigationKey.Previous);

        Assert.StartsWith(SettingsWindow + "/ScrollView/", FocusedPath(app));
        Assert.True(scroll.VerticalNormalizedPosition < 0.5f, $"the list stayed at {scroll.VerticalNormalizedPosition}");
        // Both spans are in canvas coordinates, so the control and the viewport can be compared
        // directly. Checking both ends demands that the whole height is visible, not just an edge
        // of it.
        var (low, high) = Span(Focus(app).Focused!.GameObject.RectTransform!);
        var (viewLow, viewHigh) = Span(scroll.Viewport!);
        Assert.InRange(low, viewLow, viewHigh);
        Assert.InRange(high, viewLow, viewHigh);
    }

    /// <summary>The lowest and highest canvas y of a widget.</summary>
    private static (float, float) Span(RectTransform rect)
    {
        // Two opposite corners are carried into canvas space and then sorted, because a turned or
        // mirrored widget can swap which one is higher. They give the true extent for quarter
        // turns, but not for a slanted widget.
        var r = rect.LocalRect;
        float a = System.Numerics.Vector2.Transform(r.Min, rect.CanvasMatrix).Y, b = System.Numerics.Vector2.Transform(r.Max, rect.CanvasMatrix).Y;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    [Fact]
    public void The_rating_prompt_which_opens_by_itself_takes_no_key_until_Tab()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft"), step: 0.5f).Boot(1);
        var prompt = app.Get<SpiritLevel.Ui.RateWindowPanelScript>(ControlPaths.RatePrompt);
        // Waits for the prompt to show by itself, for at most 600 frames; the assert after it
        // tells a prompt that never came from one that came late.
        for (int i = 0; i < 600 && !prompt.IsShown; i++) app.Step();
        Assert.True(prompt.IsShown);
        Assert.Null(Focus(app).Focused);

        // Key also asserts that the focus takes Space and Enter, so with the prompt up they are
        // accepted yet press nothing, as no control has the focus.
        Key(app, NavigationKey.Press);
        Key(app, NavigationKey.Confirm);
        Assert.True(prompt.IsShown);

        Key(app, NavigationKey.Next);
        Assert.StartsWith(ControlPaths.RatePrompt + "/", FocusedPath(app));
    }

    /// <summary>
    /// The least a control needs to count as a text field: TakesText is true, and a click does
    /// nothing.
    /// </summary>
    private sealed class TextField : Selectable
    {
        public override bool TakesText => true;
        internal override void Click() { }
    }

    [Fact]
    public void A_text_field_with_the_focus_keeps_Space_and_the_side_arrows_and_Tab_still_moves_on()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        // The field is put into the window before it opens, so it is already there when the focus
        // enters.
        var plate = app.Obj(AlertWindow + "/ZeroPanel");
        var field = SceneObject.Widget("Field");
        plate.AddChild(field);
        field.RectTransform!.SizeDelta = new System.Numerics.Vector2(60, 20);
        field.AddComponent(new TextField());
        app.Press(ControlPaths.AlertButton);
        app.Step();
        TabTo(app, field.Path);

        // Refusing these keys leaves them to the field for typing and moving the caret, while Tab
        // and Enter stay with the focus.
        Assert.False(Focus(app).Takes(NavigationKey.Press));
        Assert.False(Focus(app).Takes(NavigationKey.Left));
        Assert.False(Focus(app).Takes(NavigationKey.Right));
        Assert.True(Focus(app).Takes(NavigationKey.Next));
        Assert.True(Focus(app).Takes(NavigationKey.Confirm));
    }

    [Fact]
    public void On_the_main_screen_the_ring_shows_after_Tab_and_a_pointer_press_hides_it_again()
    {
        using var app = new TestApp(SampleFor("LandscapeLeft")).Boot(40);
        Assert.False(Focus(app).Takes(NavigationKey.Press), "Space belongs to the hold before Tab is used");
        Key(app, NavigationKey.Next);
        Assert.NotNull(Focus(app).Ring);
        Assert.True(Focus(app).Takes(NavigationKey.Press));

        app.Engine.Ui.PointerDown(new System.Numerics.Vector2(5, 5));
        app.Engine.Ui.PointerUp(new System.Numerics.Vector2(5, 5));
        app.Step();

        // The pointer press brings back the state from before Tab: no ring, and Space refused once
        // more.
        Assert.Null(Focus(app).Ring);
        Assert.False(Focus(app).Takes(NavigationKey.Press));
    }
}
