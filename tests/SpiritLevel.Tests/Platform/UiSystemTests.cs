using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Tests.Platform;

public class UiSystemTests
{
    public enum Setup
    {
        Plain,
        NotInteractable,
        Inactive,
        CoveredByLaterPanel,
        CoveredByPanelThatLetsPointersThrough,
        CoveredByLabel,
        EarlierPanelBelow,
        GroupNotBlockingRaycasts,
        GroupNotInteractable,
        GroupOnTheCoverNotBlocking,
        ReleasedElsewhere,
        PressedOnItsIcon,
        GraphicSwitchedOff,
    }

    // the button spans (150, 100)–(250, 150); its icon (190, 115)–(210, 135)
    private static readonly Vector2 OnButton = new(170, 110);
    private static readonly Vector2 OnIcon = new(200, 125);

    /// <summary>Canvas ─ Window (optional panel group) ─ OkButton (image, button) [─ Icon], then a cover over the button.</summary>
    private static (Engine engine, Button button, Func<int> clicks) Build(Setup setup)
    {
        Button button = null!;
        var engine = EngineHarness.WithScene(s =>
        {
            var canvas = s.AddCanvas();
            if (setup == Setup.EarlierPanelBelow) canvas.AddWidget("Backdrop", 0, 0, 800, 480).AddComponent<Image>();
            var window = canvas.AddWidget("Window", 50, 50, 300, 200);
            var obj = window.AddWidget("OkButton", 100, 50, 100, 50);
            var image = obj.AddComponent<Image>();
            button = obj.AddComponent<Button>();
            button.TargetGraphic = image;
            var icon = obj.AddWidget("Icon", 40, 15, 20, 20);
            icon.AddComponent<Image>();

            switch (setup)
            {
                case Setup.NotInteractable: button.Interactable = false; break;
                case Setup.Inactive: obj.SetActive(false); break;
                case Setup.GroupNotBlockingRaycasts: window.AddComponent(new CanvasGroup { BlocksRaycasts = false }); break;
                case Setup.GroupNotInteractable: window.AddComponent(new CanvasGroup { Interactable = false }); break;
                case Setup.GraphicSwitchedOff: image.Enabled = false; icon.GetComponent<Image>()!.Enabled = false; break;
            }
            SceneObject? cover = setup switch
            {
                Setup.CoveredByLaterPanel or Setup.CoveredByPanelThatLetsPointersThrough or Setup.GroupOnTheCoverNotBlocking
                    => canvas.AddWidget("Cover", 0, 0, 400, 300),
                Setup.CoveredByLabel => canvas.AddWidget("Caption", 0, 0, 400, 300),
                _ => null,
            };
            if (setup == Setup.CoveredByLabel) cover!.AddComponent(new TextLabel { Text = "hello" });
            else if (cover is not null)
            {
                var panel = cover.AddComponent<Image>();
                if (setup == Setup.CoveredByPanelThatLetsPointersThrough) panel.RaycastTarget = false;
                if (setup == Setup.GroupOnTheCoverNotBlocking) cover.AddComponent(new CanvasGroup { BlocksRaycasts = false });
            }
        });
        int count = 0;
        button.AddListener(() => count++);
        return (engine, button, () => count);
    }

    [Theory]
    [InlineData(Setup.Plain, 1)]
    [InlineData(Setup.NotInteractable, 0)]
    [InlineData(Setup.Inactive, 0)]
    [InlineData(Setup.CoveredByLaterPanel, 0)]
    [InlineData(Setup.CoveredByPanelThatLetsPointersThrough, 1)]
    [InlineData(Setup.CoveredByLabel, 1)]
    [InlineData(Setup.EarlierPanelBelow, 1)]
    [InlineData(Setup.GroupNotBlockingRaycasts, 0)]
    [InlineData(Setup.GroupNotInteractable, 0)]
    [InlineData(Setup.GroupOnTheCoverNotBlocking, 1)]
    [InlineData(Setup.ReleasedElsewhere, 0)]
    [InlineData(Setup.PressedOnItsIcon, 1)]
    [InlineData(Setup.GraphicSwitchedOff, 0)]
    public void A_press_and_release_clicks_at_the_next_frame(Setup setup, int expectedClicks)
    {
        var (engine, _, clicks) = Build(setup);
        engine.Tick();
        var down = setup == Setup.PressedOnItsIcon ? OnIcon : OnButton;
        var up = setup == Setup.ReleasedElsewhere ? new Vector2(600, 400) : down;

        engine.Ui.PointerDown(down);
        engine.Ui.PointerUp(up);
        Assert.Equal(0, clicks());
        engine.Tick();
        engine.Tick();

        Assert.Equal(expectedClicks, clicks());
    }

    [Theory]
    [InlineData(Setup.Plain, true)]
    [InlineData(Setup.NotInteractable, false)]
    [InlineData(Setup.GroupNotInteractable, false)]
    public void A_pressed_control_shows_it_while_held(Setup setup, bool pressed)
    {
        var (engine, button, _) = Build(setup);
        engine.Tick();

        engine.Ui.PointerDown(OnButton);
        Assert.Equal(pressed, button.IsPressed);
        Assert.Equal(pressed ? new Color(0.75f, 0.75f, 0.75f, 1f) : Selectable.DisabledTint, button.StateTint);

        engine.Ui.PointerUp(OnButton);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_click_that_finds_the_button_gone_by_its_frame_does_nothing()
    {
        var (engine, button, clicks) = Build(Setup.Plain);
        engine.Tick();
        engine.Ui.PointerDown(OnButton);
        engine.Ui.PointerUp(OnButton);

        button.GameObject.SetActive(false);
        engine.Tick();

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Press_acts_only_on_an_active_interactable_control()
    {
        var (_, button, clicks) = Build(Setup.Plain);

        Assert.True(button.Press());
        button.Interactable = false;
        Assert.False(button.Press());
        button.Interactable = true;
        button.GameObject.SetActive(false);
        Assert.False(button.Press());

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Hit_test_finds_the_topmost_catching_graphic()
    {
        var (engine, button, _) = Build(Setup.Plain);

        Assert.Same(button.GameObject.Find("Icon")!.GetComponent<Image>(), engine.Ui.HitTest(OnIcon));
        Assert.Same(button.TargetGraphic, engine.Ui.HitTest(OnButton));
        Assert.Null(engine.Ui.HitTest(new Vector2(600, 400)));
        Assert.Same(button, engine.Ui.SelectableAt(OnIcon));
    }
}

public class ToggleTests
{
    private static (Toggle[] toggles, ToggleGroup group, List<string> changes) Build(bool allowSwitchOff)
    {
        Toggle[] toggles = new Toggle[3];
        ToggleGroup group = null!;
        var changes = new List<string>();
        EngineHarness.WithScene(s =>
        {
            var canvas = s.AddCanvas();
            group = canvas.AddComponent(new ToggleGroup { AllowSwitchOff = allowSwitchOff });
            for (int i = 0; i < 3; i++)
            {
                var obj = canvas.AddWidget($"T{i}", i * 100, 0, 80, 40);
                var mark = obj.AddWidget("Checkmark", 0, 0, 20, 20).AddComponent<Image>();
                var toggle = obj.AddComponent(new Toggle { Checkmark = mark });
                toggle.SetIsOnWithoutNotify(i == 0);
                toggle.Group = group;
                int index = i;
                toggle.AddListener(on => changes.Add($"T{index}={on}"));
                toggles[i] = toggle;
            }
        });
        return (toggles, group, changes);
    }

    [Fact]
    public void Turning_one_on_turns_the_others_off()
    {
        var (toggles, group, changes) = Build(allowSwitchOff: false);

        Assert.True(toggles[2].Press());

        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal(["T0=False", "T2=True"], changes.Order());
        Assert.Equal([toggles[2]], group.ActiveToggles());
        Assert.Equal([0f, 0f, 1f], toggles.Select(t => t.Checkmark!.CanvasAlpha));
    }

    [Fact]
    public void The_on_toggle_of_a_strict_group_stays_on()
    {
        var (toggles, _, changes) = Build(allowSwitchOff: false);

        toggles[0].Press();

        Assert.True(toggles[0].IsOn);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_group_that_allows_switching_off_can_have_none_on()
    {
        var (toggles, group, changes) = Build(allowSwitchOff: true);

        toggles[0].Press();

        Assert.All(toggles, t => Assert.False(t.IsOn));
        Assert.Empty(group.ActiveToggles());
        Assert.Equal(["T0=False"], changes);
    }

    [Fact]
    public void Setting_without_notify_calls_no_listener()
    {
        var (toggles, _, changes) = Build(allowSwitchOff: false);

        toggles[1].SetIsOnWithoutNotify(true);

        Assert.False(toggles[0].IsOn);
        Assert.Equal(["T0=False"], changes);
        Assert.Equal(1f, toggles[1].Checkmark!.CanvasAlpha);
    }
}

public class ScrollRectTests
{
    // a 400-high viewport over a 1000-high list: 600 units of travel
    private static ScrollRect Build()
    {
        ScrollRect scroll = null!;
        EngineHarness.WithScene(s =>
        {
            var view = s.AddCanvas().AddWidget("ScrollView", 0, 0, 300, 400);
            var viewport = view.AddChild(SceneObject.Widget("Viewport"));
            viewport.RectTransform!.Stretch();
            var content = viewport.AddChild(SceneObject.Widget("Content"));
            var rect = content.RectTransform!;
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(0.5f, 1);
            rect.SizeDelta = new Vector2(0, 1000);
            scroll = view.AddComponent(new ScrollRect { Viewport = viewport.RectTransform, Content = rect });
        });
        return scroll;
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 600f)]
    [InlineData(0.25f, 450f)]
    [InlineData(0.5f, 300f)]
    [InlineData(-1f, 600f)]
    [InlineData(2f, 0f)]
    public void Normalized_position_is_one_at_the_top_and_zero_at_the_bottom(float normalized, float offset)
    {
        var scroll = Build();

        scroll.VerticalNormalizedPosition = normalized;

        Assert.Equal(600f, scroll.ScrollRange);
        Assert.Equal(offset, scroll.Content!.AnchoredPosition.Y, 1e-3f);
        Assert.Equal(Math.Clamp(normalized, 0f, 1f), scroll.VerticalNormalizedPosition, 1e-5f);
    }

    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(700f, 600f)]
    [InlineData(-50f, 0f)]
    public void Scrolling_stops_at_the_ends(float units, float offset)
    {
        var scroll = Build();

        scroll.ScrollBy(units);

        Assert.Equal(offset, scroll.Content!.AnchoredPosition.Y);
    }

    [Fact]
    public void A_list_shorter_than_its_viewport_does_not_move()
    {
        var scroll = Build();
        scroll.Content!.SizeDelta = new Vector2(0, 300);

        scroll.ScrollBy(50);
        scroll.VerticalNormalizedPosition = 0;

        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }
}
