using System.Numerics;

namespace SpiritLevel.Platform;

/// <summary>A camera of the 3D view; it renders while its object is active.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 100f;
    public Color Background { get; set; } = new(0.11f, 0.12f, 0.13f, 1f);

    /// <summary>Higher depth draws later (over lower ones).</summary>
    public int Depth { get; set; }

    /// <summary>
    /// The part of the window the view is drawn in, as fractions of the window from its bottom-left corner; the
    /// view fits it as it would fit a window of that shape. The whole window by default.
    /// </summary>
    public RectF ViewArea { get; set; } = FullView;

    /// <summary>How much nearer the view is drawn than the fit of its area gives (1: as fitted); narrows the view angle.</summary>
    public float Zoom { get; set; } = 1f;

    public static readonly RectF FullView = new(0, 0, 1, 1);
}

/// <summary>A directional light; the scene's look is lit by the active ones.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels in world space (its object's forward).</summary>
    public Vector3 Direction => Geometry.Rotate(Transform.Rotation, Geometry.Forward);
}

/// <summary>Triangles with normals (and optional per-vertex colours), in the object's space.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come in threes.", nameof(triangles));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Triangles = triangles;
        Colors = colors;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Triangles { get; }
    public Color[]? Colors { get; }
}

/// <summary>
/// A renderer's own material: a colour, named float and integer properties, keywords, a render
/// queue (−1 = the shader's own, 2000 opaque; 3000 and above are drawn after the opaque ones,
/// blended) and a main picture.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; set; }
    public int RenderQueue { get; set; } = -1;
    public PixelTexture? MainTexture { get; set; }

    /// <summary>How shiny the surface looks, 0..1 (drawing only).</summary>
    public float Glossiness { get; set; } = 0.3f;

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInt(string name, int value) => ints[name] = value;
    public int GetInt(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public bool HasInt(string name) => ints.ContainsKey(name);
    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Queue actually used for sorting.</summary>
    public int EffectiveQueue => RenderQueue >= 0 ? RenderQueue : 2000;

    /// <summary>Drawn after the opaque objects, blended.</summary>
    public bool IsTransparent => EffectiveQueue >= 3000;

    /// <summary>Writes depth unless a blended material turned it off.</summary>
    public bool WritesDepth => !HasInt("_ZWrite") || GetInt("_ZWrite") != 0;
}

/// <summary>Draws a mesh with the object's own material while the object is active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
}
