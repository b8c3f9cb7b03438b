using SpiritLevel.Platform;

namespace SpiritLevel.Display;

/// <summary>
/// Turns the 3D level model see-through while the camera picture shows behind it: the body and its
/// lines are hidden, the vials stay as they are, every other part becomes half transparent.
/// </summary>
internal sealed class TransparencyObject : Component
{
    public float Transparency = 0.5f;

    private bool isTransparent;

    /// <summary>Parts left alone with everything below them: the vials and their bubbles.</summary>
    public static readonly IReadOnlySet<string> VialParts = new HashSet<string>(StringComparer.Ordinal)
    {
        "Bubble", "BubbleGlass", "BubbleCylinder", "BubbleLeftMark", "BubbleRightMark",
        "Bubble.Vertical", "BubbleGlass.Vertical", "BubbleCylinder.Vertical", "BubbleLeftMark.Vertical", "BubbleRightMark.Vertical",
    };

    /// <summary>Parts hidden while see-through (their children are not visited).</summary>
    public static readonly IReadOnlySet<string> HiddenParts = new HashSet<string>(StringComparer.Ordinal)
    {
        "Level.Corp", "Level.Line01", "Level.Line02", "Level.Line3", "Level.Line4", "Level.Line5", "Level.Line6",
    };

    public const int TransparentQueue = 3000;
    public const int ShaderQueue = -1;

    public bool IsTransparent => isTransparent;

    public void SetTransparent(bool isTransparent)
    {
        this.isTransparent = isTransparent;
        Visit(GameObject);
    }

    private void Visit(SceneObject obj)
    {
        if (VialParts.Contains(obj.Name)) return;
        if (HiddenParts.Contains(obj.Name))
        {
            obj.SetActive(!isTransparent);
            return;
        }
        var material = obj.GetComponent<MeshRenderer>()?.Material;
        if (material is not null) Apply(material);
        foreach (var child in obj.Children) Visit(child);
    }

    private void Apply(Material material)
    {
        material.Color = material.Color with { A = isTransparent ? Transparency : 1f };
        material.SetFloat("_Mode", isTransparent ? 3f : 0f);
        material.SetInt("_SrcBlend", 1);
        material.SetInt("_DstBlend", isTransparent ? 10 : 0);
        material.SetInt("_ZWrite", isTransparent ? 0 : 1);
        material.DisableKeyword("_ALPHATEST_ON");
        material.DisableKeyword("_ALPHABLEND_ON");
        if (isTransparent) material.EnableKeyword("_ALPHAPREMULTIPLY_ON");
        else material.DisableKeyword("_ALPHAPREMULTIPLY_ON");
        material.RenderQueue = isTransparent ? TransparentQueue : ShaderQueue;
    }
}
