using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout.Models;

/// <summary>
/// The handset the calibration wizard shows, in its own frame as the screen axes lie in landscape: long
/// axis x, the screen's top +y, the screen facing −z (towards the wizard's camera at rest). A rounded
/// body, a black glass front with a lit display showing a level and a front camera at the portrait top
/// (−x), side keys on the top edge, and a camera bump with lenses and flash on the back.
/// </summary>
internal static class PhoneModel
{
    public const float Length = 2.0f;
    public const float Height = 1.0f;
    public const float Thickness = 0.14f;
    private const float CornerRadius = 0.17f;
    private const float EdgeRadius = 0.05f;

    /// <summary>Builds the phone's parts under <paramref name="phone"/>.</summary>
    public static void BuildParts(SceneObject phone)
    {
        float front = -Thickness / 2;
        float back = Thickness / 2;

        Part.Add(phone, "Phone.Body", Vector3.Zero, RoundedSlab("PhoneBody", Length, Height, Thickness, CornerRadius, EdgeRadius), PhoneMaterials.Body());
        Part.Add(phone, "Phone.Screen", new Vector3(0, 0, front - 0.004f),
            RoundedSlab("PhoneScreen", Length - 0.07f, Height - 0.07f, 0.012f, CornerRadius - 0.035f, 0.005f), PhoneMaterials.Glass());
        Part.Add(phone, "Phone.Display", new Vector3(0.03f, 0, front - 0.0105f),
            RoundedSlab("PhoneDisplay", Length - 0.3f, Height - 0.16f, 0.004f, 0.08f, 0.0015f), PhoneMaterials.Display());

        // the level app on the display: a vial with its bubble
        Part.Add(phone, "Phone.DisplayVial", new Vector3(0.03f, -0.05f, front - 0.014f),
            RoundedSlab("PhoneDisplayVial", 1.1f, 0.2f, 0.004f, 0.1f, 0.0015f), PhoneMaterials.DisplayVial());
        Part.Add(phone, "Phone.DisplayBubble", new Vector3(0.03f, -0.05f, front - 0.017f),
            RoundedSlab("PhoneDisplayBubble", 0.3f, 0.14f, 0.004f, 0.07f, 0.0015f), PhoneMaterials.DisplayBubble());
        Part.Add(phone, "Phone.DisplayLine", new Vector3(0.03f, 0.22f, front - 0.014f),
            RoundedSlab("PhoneDisplayLine", 0.5f, 0.07f, 0.004f, 0.03f, 0.0015f), PhoneMaterials.DisplayText());

        Part.Add(phone, "Phone.FrontCamera", new Vector3(-Length / 2 + 0.09f, 0, front - 0.012f),
            new MeshBuilder().Cylinder(Vector3.Zero, Geometry.Forward, 0.004f, 0.028f, 24).Build("PhoneFrontCamera"), PhoneMaterials.Lens());

        // keys on the long top edge, towards the portrait top
        Part.Add(phone, "Phone.VolumeKey", new Vector3(-0.35f, Height / 2 + 0.008f, 0),
            new MeshBuilder().RoundedBox(Vector3.Zero, new Vector3(0.34f, 0.04f, 0.05f), 0.018f).Build("PhoneVolumeKey"), PhoneMaterials.Body());
        Part.Add(phone, "Phone.PowerKey", new Vector3(0.12f, Height / 2 + 0.008f, 0),
            new MeshBuilder().RoundedBox(Vector3.Zero, new Vector3(0.17f, 0.04f, 0.05f), 0.018f).Build("PhonePowerKey"), PhoneMaterials.Body());

        // camera bump on the back, in the portrait top corner
        var bumpCentre = new Vector3(-Length / 2 + 0.34f, Height / 2 - 0.3f, back + 0.02f);
        Part.Add(phone, "Phone.CameraBump", bumpCentre,
            new MeshBuilder().RoundedBox(Vector3.Zero, new Vector3(0.5f, 0.48f, 0.06f), 0.028f, 5).Build("PhoneCameraBump"), PhoneMaterials.Bump());
        AddLens(phone, "Phone.Lens1", bumpCentre + new Vector3(-0.11f, 0.11f, 0.03f));
        AddLens(phone, "Phone.Lens2", bumpCentre + new Vector3(-0.11f, -0.11f, 0.03f));
        AddLens(phone, "Phone.Lens3", bumpCentre + new Vector3(0.11f, 0.11f, 0.03f));
        Part.Add(phone, "Phone.Flash", bumpCentre + new Vector3(0.11f, -0.11f, 0.032f),
            new MeshBuilder().Cylinder(Vector3.Zero, Geometry.Forward, 0.004f, 0.035f, 20).Build("PhoneFlash"), PhoneMaterials.Flash());
    }

    private static void AddLens(SceneObject phone, string name, Vector3 centre)
    {
        Part.Add(phone, name + "Ring", centre, new MeshBuilder().Cylinder(Vector3.Zero, Geometry.Forward, 0.008f, 0.085f, 28).Build("PhoneLensRing"), PhoneMaterials.LensRing());
        Part.Add(phone, name, centre + new Vector3(0, 0, 0.009f), new MeshBuilder().Cylinder(Vector3.Zero, Geometry.Forward, 0.004f, 0.06f, 28).Build("PhoneLens"), PhoneMaterials.Lens());
    }

    /// <summary>
    /// A flat slab whose outline is a rectangle with rounded corners (<paramref name="cornerRadius"/>) and whose
    /// rim is rounded across the thickness (an elliptic profile reaching <paramref name="edgeRadius"/> inwards),
    /// faces at z = ±thickness/2, centred on the origin.
    /// </summary>
    public static Mesh RoundedSlab(string name, float length, float height, float thickness, float cornerRadius, float edgeRadius,
        int cornerSegments = 8, int rimSegments = 8)
    {
        edgeRadius = Math.Clamp(edgeRadius, 0.0005f, Math.Min(length, height) / 2 - 0.001f);
        cornerRadius = Math.Clamp(cornerRadius, edgeRadius + 0.0005f, Math.Min(length, height) / 2);
        var outline = RoundedRectOutline(length / 2 - edgeRadius, height / 2 - edgeRadius, cornerRadius - edgeRadius, cornerSegments);
        var mesh = new SlabBuilder();
        float halfThickness = thickness / 2;

        // the rim: each outline point swept round an elliptic profile from the front face to the back face
        int ring = rimSegments + 1;
        int rimStart = mesh.Count;
        foreach (var (point, normal) in outline)
        {
            for (int j = 0; j <= rimSegments; j++)
            {
                float phi = -MathF.PI / 2 + j * MathF.PI / rimSegments;
                float outward = edgeRadius * MathF.Cos(phi), across = halfThickness * MathF.Sin(phi);
                var n2 = Vector2.Normalize(new Vector2(MathF.Cos(phi) / edgeRadius, MathF.Sin(phi) / halfThickness));
                var position = new Vector3(point + normal * outward, across);
                var n = Vector3.Normalize(new Vector3(normal * n2.X, n2.Y));
                mesh.Vertex(position, n);
            }
        }
        for (int i = 0; i < outline.Count; i++)
        {
            int next = (i + 1) % outline.Count;
            for (int j = 0; j < rimSegments; j++)
                mesh.Quad(rimStart + i * ring + j, rimStart + next * ring + j, rimStart + next * ring + j + 1, rimStart + i * ring + j + 1);
        }

        // the two flat faces, fans from their centres
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(0, 0, side);
            int centre = mesh.Vertex(new Vector3(0, 0, side * halfThickness), n);
            int first = mesh.Count;
            foreach (var (point, _) in outline) mesh.Vertex(new Vector3(point, side * halfThickness), n);
            for (int i = 0; i < outline.Count; i++)
                mesh.Triangle(centre, first + i, first + (i + 1) % outline.Count);
        }
        return mesh.Build(name);
    }

    /// <summary>Points of a rounded rectangle's outline, counter-clockwise, with their outward normals.</summary>
    private static List<(Vector2 Point, Vector2 Normal)> RoundedRectOutline(float halfX, float halfY, float radius, int segments)
    {
        var points = new List<(Vector2, Vector2)>(4 * (segments + 1));
        Vector2[] centres = [new(halfX - radius, halfY - radius), new(-halfX + radius, halfY - radius), new(-halfX + radius, -halfY + radius), new(halfX - radius, -halfY + radius)];
        for (int corner = 0; corner < 4; corner++)
        {
            for (int k = 0; k <= segments; k++)
            {
                float angle = (corner + (float)k / segments) * MathF.PI / 2;
                var normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                points.Add((centres[corner] + normal * radius, normal));
            }
        }
        return points;
    }

    /// <summary>Vertices with normals and triangles wound like <see cref="MeshBuilder"/>'s (outward by the normals).</summary>
    private sealed class SlabBuilder
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();
        private readonly List<int> triangles = new();

        public int Count => vertices.Count;

        public int Vertex(Vector3 position, Vector3 normal)
        {
            vertices.Add(position);
            normals.Add(normal);
            return vertices.Count - 1;
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (face.LengthSquared() < 1e-16f) return;
            triangles.Add(a);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) >= 0)
            {
                triangles.Add(b);
                triangles.Add(c);
            }
            else
            {
                triangles.Add(c);
                triangles.Add(b);
            }
        }

        public Mesh Build(string name) => new(name, vertices.ToArray(), normals.ToArray(), triangles.ToArray());
    }
}

/// <summary>The phone's surfaces; a new material per part, as every renderer owns its material.</summary>
internal static class PhoneMaterials
{
    public static Material Body() => new("PhoneBody", new Color(0.36f, 0.45f, 0.6f)) { Glossiness = 0.55f };
    public static Material Bump() => new("PhoneBump", new Color(0.3f, 0.38f, 0.52f)) { Glossiness = 0.6f };
    public static Material Glass() => new("PhoneGlass", new Color(0.03f, 0.035f, 0.04f)) { Glossiness = 0.95f };
    public static Material Display() => new("PhoneDisplay", new Color(0.13f, 0.24f, 0.36f)) { Glossiness = 0.9f };
    public static Material DisplayVial() => new("PhoneDisplayVial", new Color(0.62f, 0.8f, 0.45f)) { Glossiness = 0.7f };
    public static Material DisplayBubble() => new("PhoneDisplayBubble", new Color(1f, 0.69f, 0f)) { Glossiness = 0.7f };
    public static Material DisplayText() => new("PhoneDisplayText", new Color(0.85f, 0.88f, 0.9f)) { Glossiness = 0.5f };
    public static Material Lens() => new("PhoneLens", new Color(0.02f, 0.02f, 0.03f)) { Glossiness = 1f };
    public static Material LensRing() => new("PhoneLensRing", new Color(0.72f, 0.74f, 0.78f)) { Glossiness = 0.8f };
    public static Material Flash() => new("PhoneFlash", new Color(0.98f, 0.92f, 0.7f)) { Glossiness = 0.6f };
    public static Material Table() => new("PhoneTable", new Color(0.42f, 0.36f, 0.3f)) { Glossiness = 0.15f };
}
