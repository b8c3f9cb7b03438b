using System.Collections;
using SpiritLevel.Platform;

namespace SpiritLevel.Ui;

/// <summary>Fades of the text widget it sits on, and timed alpha sequences for any text widget.</summary>
internal sealed class TextEffectScript : Component
{
    public const float FadeSeconds = 1.5f;

    /// <summary>Shows the text from fully transparent over 1.5 s; restarts a running fade. The colour stays as it is.</summary>
    public void FadeIn() => Fade(from: 0f, to: 1f);

    /// <summary>Hides the text from fully visible over 1.5 s; restarts a running fade.</summary>
    public void FadeOut() => Fade(from: 1f, to: 0f);

    private void Fade(float from, float to)
    {
        var label = GetComponent<TextLabel>();
        if (label is null) return;
        label.CanvasAlpha = from;
        label.CrossFadeAlpha(to, FadeSeconds);
    }

    /// <summary>A sequence (run it with StartCoroutine) that raises the colour's alpha of <paramref name="i"/> from 0 to 1 over <paramref name="t"/> seconds.</summary>
    public IEnumerator FadeTextToFullAlpha(float t, TextLabel i)
    {
        i.Color = i.Color.WithAlpha(0f);
        // A duration of zero or less (or not a number) would never arrive; show the end at once.
        if (!(t > 0f))
        {
            i.Color = i.Color.WithAlpha(1f);
            yield break;
        }
        while (i.Color.A < 1f)
        {
            i.Color = i.Color.WithAlpha(i.Color.A + i.Engine.Time.DeltaTime / t);
            yield return null;
        }
    }

    /// <summary>A sequence that lowers the colour's alpha of <paramref name="i"/> from 1 to 0 over <paramref name="t"/> seconds.</summary>
    public IEnumerator FadeTextToZeroAlpha(float t, TextLabel i)
    {
        i.Color = i.Color.WithAlpha(1f);
        if (!(t > 0f))
        {
            i.Color = i.Color.WithAlpha(0f);
            yield break;
        }
        while (i.Color.A > 0f)
        {
            i.Color = i.Color.WithAlpha(i.Color.A - i.Engine.Time.DeltaTime / t);
            yield return null;
        }
    }
}
