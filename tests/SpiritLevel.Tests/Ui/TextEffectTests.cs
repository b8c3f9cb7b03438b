using SpiritLevel.Platform;
using SpiritLevel.Tests.Support;
using SpiritLevel.Ui;

namespace SpiritLevel.Tests.Ui;

public class TextEffectTests
{
    // 1/8 s frames keep every sum exact: a 1.5 s fade takes 12 frames.
    private const float Step = 0.125f;

    private static readonly Color Tint = new(0.2f, 0.4f, 0.6f, 0.8f);

    private static (TestApp App, TextLabel Label, TextEffectScript Effect) Start()
    {
        var app = new TestApp(new(0, -1, 0), step: Step).Boot(2);
        var obj = SceneObject.Widget("FadeText");
        app.Obj(ControlPaths.Canvas).AddChild(obj);
        var label = obj.AddComponent(new TextLabel { Text = "x", Color = Tint });
        var effect = obj.AddComponent<TextEffectScript>();
        app.Step();
        return (app, label, effect);
    }

    [Fact]
    public void Fade_in_starts_invisible_and_reaches_full_opacity_after_one_and_a_half_seconds()
    {
        var (app, label, effect) = Start();
        using var _ = app;

        effect.FadeIn();
        Assert.Equal(0f, label.CanvasAlpha);
        app.Step(6);
        Assert.Equal(0.5f, label.CanvasAlpha, 1e-5f);
        app.Step(6);
        Assert.Equal(1f, label.CanvasAlpha);
        Assert.Equal(Tint, label.Color);
    }

    [Fact]
    public void Fade_out_half_way_through_a_fade_in_shows_the_text_at_once_then_fades_it_over_the_full_time()
    {
        var (app, label, effect) = Start();
        using var _ = app;
        effect.FadeIn();
        app.Step(6);

        effect.FadeOut();
        Assert.Equal(1f, label.CanvasAlpha);
        app.Step(6);
        Assert.Equal(0.5f, label.CanvasAlpha, 1e-5f);
        app.Step(6);
        Assert.Equal(0f, label.CanvasAlpha);
        Assert.Equal(Tint, label.Color);
    }

    [Fact]
    public void Fade_in_restarts_from_invisible_in_the_middle_of_a_fade_out()
    {
        var (app, label, effect) = Start();
        using var _ = app;
        effect.FadeOut();
        app.Step(3);

        effect.FadeIn();
        Assert.Equal(0f, label.CanvasAlpha);
        app.Step(12);
        Assert.Equal(1f, label.CanvasAlpha);
    }

    [Theory]
    [InlineData(true, 0.5f, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(true, 0.3f, new[] { 0.41666666f, 0.8333333f, 1.25f })]
    [InlineData(false, 0.5f, new[] { 0.75f, 0.5f, 0.25f, 0f })]
    [InlineData(false, 0.3f, new[] { 0.5833333f, 0.16666666f, -0.25f })]
    public void Alpha_sequences_step_once_per_frame_and_end_on_the_first_frame_past_the_end(bool toFull, float seconds, float[] alphas)
    {
        var (app, label, effect) = Start();
        using var _ = app;

        var run = effect.StartCoroutine(toFull ? effect.FadeTextToFullAlpha(seconds, label) : effect.FadeTextToZeroAlpha(seconds, label));

        // The first step runs at once; each later frame adds one more.
        for (int i = 0; i < alphas.Length; i++)
        {
            Assert.Equal(alphas[i], label.Color.A, 1e-5f);
            Assert.False(run.IsDone);
            app.Step();
        }
        Assert.True(run.IsDone);
        Assert.Equal(alphas[^1], label.Color.A, 1e-5f);
        Assert.Equal((Tint.R, Tint.G, Tint.B), (label.Color.R, label.Color.G, label.Color.B));
    }

    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, -1f, 1f)]
    public void A_duration_of_zero_or_less_ends_at_once_on_the_end_value(bool toFull, float seconds, float alpha)
    {
        var (app, label, effect) = Start();
        using var _ = app;

        var run = effect.StartCoroutine(toFull ? effect.FadeTextToFullAlpha(seconds, label) : effect.FadeTextToZeroAlpha(seconds, label));

        Assert.True(run.IsDone);
        Assert.Equal(alpha, label.Color.A);
    }
}
