using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Tests.Platform;

public class CrossFadeTests
{
    private static (Engine engine, Image image) OneImage()
    {
        Image image = null!;
        var engine = EngineHarness.WithScene(s => image = s.AddCanvas().AddWidget("Picture", 0, 0, 10, 10).AddComponent<Image>());
        return (engine, image);
    }

    private static List<float> AlphaPerFrame(Engine engine, Image image, int frames)
    {
        var alphas = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            engine.Tick();
            alphas.Add(image.CanvasAlpha);
        }
        return alphas;
    }

    [Fact]
    public void A_fade_is_linear_over_its_duration()
    {
        var (engine, image) = OneImage();

        image.CrossFadeAlpha(0f, 1f);

        Assert.Equal(1f, image.CanvasAlpha);
        Assert.Equal([0.75f, 0.5f, 0.25f, 0f, 0f], AlphaPerFrame(engine, image, 5));
        Assert.Equal(0, engine.Tweens.Count);
    }

    [Fact]
    public void A_new_fade_replaces_the_running_one_from_where_it_is()
    {
        var (engine, image) = OneImage();
        image.CrossFadeAlpha(0f, 1f);
        engine.Tick(2);

        image.CrossFadeAlpha(1f, 0.5f);

        Assert.Equal(1, engine.Tweens.Count);
        Assert.Equal([0.75f, 1f, 1f], AlphaPerFrame(engine, image, 3));
    }

    [Fact]
    public void A_fade_of_no_duration_sets_the_alpha_at_once_and_stops_the_running_one()
    {
        var (engine, image) = OneImage();
        image.CrossFadeAlpha(0f, 1f);
        engine.Tick();

        image.CrossFadeAlpha(0.3f, 0f);

        Assert.Equal(0.3f, image.CanvasAlpha);
        Assert.Equal([0.3f, 0.3f], AlphaPerFrame(engine, image, 2));
    }

    [Fact]
    public void Fades_of_different_graphics_run_side_by_side()
    {
        var (engine, image) = OneImage();
        var other = image.GameObject.Parent!.AddWidget("Other", 20, 0, 10, 10).AddComponent<Image>();
        image.CrossFadeAlpha(0f, 1f);
        other.CrossFadeAlpha(0.5f, 0.5f);

        engine.Tick();

        Assert.Equal((0.75f, 0.75f), (image.CanvasAlpha, other.CanvasAlpha));
    }

    [Fact]
    public void Effective_alpha_multiplies_colour_fade_and_panel_groups()
    {
        var (_, image) = OneImage();
        image.Color = new Color(1, 1, 1, 0.5f);
        image.CanvasAlpha = 0.5f;
        image.GameObject.Parent!.AddComponent(new CanvasGroup { Alpha = 0.5f });

        Assert.Equal(0.125f, image.EffectiveAlpha);
    }
}

public class AnimatorTests
{
    private sealed class Pose(string name, float length, Vector3 position, Quaternion rotation) : IAnimationClip
    {
        public string Name => name;
        public float Length => length;

        public void Sample(float time, out Vector3 localPosition, out Quaternion localRotation)
        {
            localPosition = position;
            localRotation = rotation;
        }
    }

    private static readonly Pose Rest = new("Rest", 1f, Vector3.Zero, Quaternion.Identity);
    private static readonly Pose Raised = new("Raised", 1f, new Vector3(2, 0, 0), Geometry.Euler(0, 90, 0));

    private static (Engine engine, Animator animator) Build()
    {
        Animator animator = null!;
        var engine = EngineHarness.WithScene(s =>
        {
            animator = s.Add(new SceneObject("Level")).AddComponent<Animator>();
            animator.AddState(Rest);
            animator.AddState(Raised);
        }, step: 0.125f);
        animator.Play(Animator.StringToHash("Rest"));
        return (engine, animator);
    }

    [Fact]
    public void A_cross_fade_blends_over_its_share_of_the_target_and_ends_on_the_target_pose()
    {
        var (engine, animator) = Build();
        var xs = new List<float>();

        animator.CrossFade(Animator.StringToHash("Raised"), 0.5f);
        Assert.Equal("Raised", animator.CurrentStateName);
        for (int i = 0; i < 4; i++)
        {
            engine.Tick();
            xs.Add(animator.Transform.LocalPosition.X);
        }

        Assert.Equal(1f, xs[1], 1e-5f); // half way through the 0.5 s blend
        Assert.True(xs[0] > 0 && xs[0] < xs[1] && xs[1] < xs[2] && xs[2] < xs[3], string.Join(", ", xs));
        Assert.Equal(new Vector3(2, 0, 0), animator.Transform.LocalPosition);
        HandRotation.AssertSameTurn(Geometry.Euler(0, 90, 0), animator.Transform.LocalRotation);
        Assert.False(animator.InTransition);
    }

    [Fact]
    public void Play_switches_at_once()
    {
        var (_, animator) = Build();

        animator.Play(Animator.StringToHash("Raised"));

        Assert.Equal(new Vector3(2, 0, 0), animator.Transform.LocalPosition);
        Assert.False(animator.InTransition);
    }

    [Fact]
    public void Unknown_states_change_nothing()
    {
        var (engine, animator) = Build();

        animator.CrossFade(Animator.StringToHash("Nowhere"), 0.5f);
        engine.Tick();

        Assert.Equal("Rest", animator.CurrentStateName);
        Assert.Equal(Vector3.Zero, animator.Transform.LocalPosition);
    }

    [Fact]
    public void State_names_hash_stably()
    {
        Assert.Equal(Animator.StringToHash("Raised"), Animator.StringToHash("Raised"));
        Assert.NotEqual(Animator.StringToHash("Raised"), Animator.StringToHash("raised"));
    }
}
