using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>What a walk over a canvas's widget tree meets, in drawing order.</summary>
internal interface ICanvasVisitor
{
    /// <summary>A graphic that shows: its rect in its own space, that space's matrix to window pixels, its final tint.</summary>
    void Graphic(Graphic graphic, RectF local, Matrix3x2 toScreen, Color tint);

    /// <summary>A node that masks its children begins; false skips the children (none of them can show).</summary>
    bool BeginMask(RectF local, Matrix3x2 toScreen);

    void EndMask();
}

/// <summary>
/// The one walk over a canvas's widget tree that drawing and the change check share: depth first (children over
/// their parents), nested canvases left to their own turn, graphics that show with the tint they are drawn in.
/// </summary>
internal static class CanvasWalk
{
    public static void Walk(Canvas canvas, CanvasScreenMapping screen, ICanvasVisitor visitor) =>
        Node(canvas.GameObject, canvas.GameObject, Matrix3x2.Identity, screen.CanvasToScreen, visitor);

    private static void Node(SceneObject obj, SceneObject root, Matrix3x2 parentCanvasMatrix, Matrix3x2 canvasToScreen, ICanvasVisitor visitor)
    {
        if (!obj.ActiveInHierarchy) return;
        // a canvas nested in another one is drawn in its own turn
        if (!ReferenceEquals(obj, root) && obj.GetComponent<Canvas>() is { Enabled: true }) return;

        var rect = obj.RectTransform;
        Matrix3x2 canvasMatrix = parentCanvasMatrix;
        bool masked = false, childrenShow = true;
        if (rect is not null)
        {
            // the same matrix as RectTransform.CanvasMatrix, built on the parent's instead of walking up again
            canvasMatrix = obj.Parent?.RectTransform is not null ? rect.LocalMatrix * parentCanvasMatrix : rect.LocalMatrix;
            var toScreen = canvasMatrix * canvasToScreen;
            Graphics(obj, root, rect.LocalRect, toScreen, visitor);
            if (obj.GetComponent<RectMask>() is { Enabled: true })
            {
                masked = true;
                childrenShow = visitor.BeginMask(rect.LocalRect, toScreen);
            }
        }

        if (childrenShow)
        {
            var children = obj.Children;
            for (int i = 0; i < children.Count; i++) Node(children[i], root, canvasMatrix, canvasToScreen, visitor);
        }
        if (masked) visitor.EndMask();
    }

    private static void Graphics(SceneObject obj, SceneObject root, RectF local, Matrix3x2 toScreen, ICanvasVisitor visitor)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.Enabled) continue;
            float alpha = g.EffectiveAlpha;
            if (alpha <= 0) continue;
            Color tint = IsDisabledLabel(g, root) ? Selectable.DisabledLabel.WithAlpha(alpha) : g.Color.WithAlpha(alpha) * StateTintOf(g, root);
            if (tint.A <= 0) continue;
            visitor.Graphic(g, local, toScreen, tint);
        }
    }

    /// <summary>
    /// The pressed or disabled tint of a control whose target graphic this is (on its object or above); a toggle's tick
    /// greys out with its toggle.
    /// </summary>
    private static Color StateTintOf(Graphic g, SceneObject root)
    {
        for (var o = g.GameObject; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Selectable s) continue;
                if (ReferenceEquals(s.TargetGraphic, g)) return s.StateTint;
                if (s is Toggle { IsInteractable: false } t && ReferenceEquals(t.Checkmark, g)) return Selectable.DisabledTint;
            }
            if (ReferenceEquals(o, root)) break;
        }
        return Color.White;
    }

    /// <summary>A label inside a control that cannot be used (the nearest control round it decides).</summary>
    private static bool IsDisabledLabel(Graphic g, SceneObject root)
    {
        if (g is not TextLabel) return false;
        for (var o = g.GameObject; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Selectable s) return !s.IsInteractable;
            if (ReferenceEquals(o, root)) break;
        }
        return false;
    }
}
