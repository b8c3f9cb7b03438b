using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// Fades a graphic with another one: its opacity is its own full opacity scaled by how strong the
/// leader is against the leader's full opacity. Keeps a backing chip in step with the mark on it.
/// </summary>
internal sealed class FollowAlpha : Component
{
    public Graphic? Leader;

    /// <summary>The leader's opacity at which this graphic shows at <see cref="FullAlpha"/>.</summary>
    public float LeaderFullAlpha = 1f;

    public float FullAlpha = 1f;

    private Graphic? own;

    protected override void Start() => own = GetComponent<Graphic>();

    protected override void Update()
    {
        if (own is null || Leader is null || LeaderFullAlpha <= 0f) return;
        float alpha = Math.Clamp(Leader.Color.A / LeaderFullAlpha, 0f, 1f) * FullAlpha;
        if (own.Color.A != alpha) own.Color = own.Color with { A = alpha };
    }
}
