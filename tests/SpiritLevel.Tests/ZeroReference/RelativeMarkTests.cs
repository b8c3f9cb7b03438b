using SpiritLevel.Display;
using SpiritLevel.Platform;
using SpiritLevel.Tests.Display;
using SpiritLevel.Tests.Support;
using static SpiritLevel.Tests.Display.LevelApp;
using static SpiritLevel.Tests.Display.Oracle;

namespace SpiritLevel.Tests.ZeroReference;

public class RelativeMarkTests
{
    private const float Faint = 20f / 255f, Strong = 200f / 255f;

    /// <summary>The mark's opacity frame by frame after a blink starts: a step whenever the timer, from 0.41, passes 0.4.</summary>
    private static List<float> ExpectedBlink(float step, int frames)
    {
        var list = new List<float>();
        float time = 0.41f, alpha = float.NaN;
        int count = 6;
        bool on = true;
        for (int i = 0; i < frames; i++)
        {
            if (count > 0)
            {
                time += step;
                if (time > 0.4f)
                {
                    alpha = on ? Faint : Strong;
                    on = !on;
                    count--;
                    time = 0;
                }
            }
            else alpha = Strong;
            list.Add(alpha);
        }
        return list;
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(0.1f)]
    public void Both_marks_blink_six_times_then_stay_strong(float step)
    {
        using var app = BootWithReading(Tilted(Up, 3, 3), step: step);
        Assert.Equal(0f, app.Alpha(Horizontal + "RelativeText"));
        app.Press(HorizontalZeroButton);
        int frames = (int)MathF.Ceiling(4f / step);
        var first = new List<float>();
        var second = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            app.Step();
            first.Add(app.Alpha(Horizontal + "RelativeText"));
            second.Add(app.Alpha(Horizontal + "Relative2Text"));
        }
        var expected = ExpectedBlink(step, frames);
        Assert.Equal(expected, first);
        Assert.Equal(expected, second);
        var changes = first.Where((a, i) => i == 0 || a != first[i - 1]).ToList();
        Assert.Equal(new[] { Faint, Strong, Faint, Strong, Faint, Strong }, changes);
        var color = app.Get<TextLabel>(Horizontal + "RelativeText").Color;
        Assert.Equal((17f / 255f, 26f / 255f, 17f / 255f), (color.R, color.G, color.B));
        Assert.Equal("R", app.Text(Horizontal + "RelativeText"));
        // the light chip behind each mark shows with it
        app.Step();
        Assert.Equal(SpiritLevel.Layout.LevelWindowsLayout.MarkChip.A, app.Alpha(Horizontal + "RelativeChip"), 5);
        Assert.Equal(SpiritLevel.Layout.LevelWindowsLayout.MarkChip.A, app.Alpha(Horizontal + "Relative2Chip"), 5);
    }

    [Fact]
    public void Clearing_hides_the_marks_at_once_and_a_new_state_restarts_the_blink()
    {
        using var app = BootWithReading(Tilted(Up, 3, 3));
        app.Press(HorizontalZeroButton);
        app.Step(40);
        var button = app.Get<ZeroReferenceButtonScript>(HorizontalZeroButton);
        var effect = app.Get<RelativeTextEffectScript>(Horizontal + "RelativeText");
        Assert.Equal(RelativeTextEffectScript.State.RELATIVE_PROCCESSING, effect.CurrentState);

        button.SetState(true);
        app.Step();
        Assert.Equal(Faint, app.Alpha(Horizontal + "RelativeText"));

        app.Press(HorizontalZeroButton);
        app.Step();
        Assert.Equal(0f, app.Alpha(Horizontal + "RelativeText"));
        Assert.Equal(0f, app.Alpha(Horizontal + "Relative2Text"));
        Assert.Equal(RelativeTextEffectScript.State.RELATIVE_DISABLED, effect.CurrentState);
        app.Step(60);
        Assert.Equal(0f, app.Alpha(Horizontal + "RelativeText"));
        Assert.Equal(0f, app.Alpha(Horizontal + "RelativeChip"));
    }

    [Fact]
    public void The_button_look_starts_off_and_ignores_a_hand_flip_while_a_window_is_open()
    {
        using var app = BootWithReading(Tilted(Up, 3, 3));
        // the vertical controller leaves its button alone while the device stands on a long edge
        var vertical = app.Get<ZeroReferenceButtonScript>(VerticalZeroButton);
        Assert.False(vertical.ZeroRefToggle);
        Assert.Equal(RelativeTextEffectScript.State.RELATIVE_INIT, app.Get<RelativeTextEffectScript>(Vertical + "RelativeText").CurrentState);

        app.Controller().WindowOpen = true;
        vertical.UpdateZeroReference();
        Assert.False(vertical.ZeroRefToggle);
        app.Controller().WindowOpen = false;
        vertical.UpdateZeroReference();
        Assert.True(vertical.ZeroRefToggle);
        Assert.Same(SpiritLevel.Layout.Sprites.ZeroRefHighlight, app.Get<Image>(VerticalZeroButton).Sprite);
    }

    [Fact]
    public void A_button_without_marks_changes_only_its_picture_and_flag()
    {
        using var app = BootWithReading(Tilted(Up, 3, 3));
        var obj = SceneObject.Widget("BareZeroButton");
        var image = obj.AddComponent<Image>();
        app.Obj(ControlPaths.Canvas).AddChild(obj);
        var bare = obj.AddComponent(new ZeroReferenceButtonScript
        {
            NormalZeroRefSprite = SpiritLevel.Layout.Sprites.ZeroRefNormal,
            HighlightZeroRefSprite = SpiritLevel.Layout.Sprites.ZeroRefHighlight,
        });
        app.Step();
        bare.SetState(true);
        Assert.True(bare.ZeroRefToggle);
        Assert.Same(SpiritLevel.Layout.Sprites.ZeroRefHighlight, image.Sprite);
        bare.SetState(false);
        Assert.Same(SpiritLevel.Layout.Sprites.ZeroRefNormal, image.Sprite);
    }
}
