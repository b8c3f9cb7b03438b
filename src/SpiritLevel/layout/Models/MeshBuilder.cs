using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout.Models;

/// <summary>
/// Collects procedural surfaces into one <see cref="Mesh"/>. Every vertex has its own unit normal
/// pointing out of the solid. Winding convention, the one place it is decided: a triangle (a, b, c)
/// is stored so that Cross(b − a, c − a) points along the outward normal, which in the scene's
/// left-handed axes means clockwise as seen from outside (the front face of the engine this code
/// grew up on). Triangles of zero area (at the poles of revolved shapes) are left out.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    public Mesh Build(string name) => new(name, vertices.ToArray(), normals.ToArray(), triangles.ToArray());

    /// <summary>
    /// A box with its edges and corners rounded by <paramref name="radius"/>; a radius of 0 gives
    /// sharp edges. The rounding is spread over <paramref name="bevelSegments"/> steps per edge.
    /// </summary>
    public MeshBuilder RoundedBox(Vector3 center, Vector3 size, float radius, int bevelSegments = 4)
    {
        Vector3 half = size * 0.5f;
        radius = Math.Clamp(radius, 0f, Math.Min(half.X, Math.Min(half.Y, half.Z)));
        if (radius <= 0f) bevelSegments = 0;
        Vector3 inner = half - new Vector3(radius);
        float[][] samples = [AxisSamples(half.X, inner.X, bevelSegments), AxisSamples(half.Y, inner.Y, bevelSegments), AxisSamples(half.Z, inner.Z, bevelSegments)];

        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            for (int side = -1; side <= 1; side += 2)
            {
                int start = vertices.Count;
                float[] su = samples[u], sv = samples[v];
                for (int i = 0; i < su.Length; i++)
                {
                    for (int j = 0; j < sv.Length; j++)
                    {
                        Vector3 p = default;
                        p = With(p, axis, side * Component(half, axis));
                        p = With(p, u, su[i]);
                        p = With(p, v, sv[j]);
                        Vector3 core = Vector3.Clamp(p, -inner, inner);
                        Vector3 offset = p - core;
                        Vector3 n = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : With(default, axis, side);
                        AddVertex(center + core + n * radius, n);
                    }
                }
                for (int i = 0; i + 1 < su.Length; i++)
                    for (int j = 0; j + 1 < sv.Length; j++)
                    {
                        int a = start + i * sv.Length + j;
                        Quad(a, a + sv.Length, a + sv.Length + 1, a + 1);
                    }
            }
        }
        return this;
    }

    /// <summary>A capsule: a cylinder of <paramref name="radius"/> with round ends, <paramref name="halfLength"/> from the centre to each tip.</summary>
    public MeshBuilder Capsule(Vector3 center, Vector3 axis, float halfLength, float radius, int segments = 40, int capRings = 10)
    {
        float straight = Math.Max(halfLength - radius, 0f);
        var profile = new List<ProfilePoint>(2 * capRings + 2);
        for (int i = 0; i <= capRings; i++)
        {
            float theta = i * MathF.PI * 0.5f / capRings; // 0 at the tip, 90° at the side
            profile.Add(new ProfilePoint(-straight - radius * MathF.Cos(theta), radius * MathF.Sin(theta), -MathF.Cos(theta), MathF.Sin(theta)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI * 0.5f + i * MathF.PI * 0.5f / capRings;
            profile.Add(new ProfilePoint(straight - radius * MathF.Cos(theta), radius * MathF.Sin(theta), -MathF.Cos(theta), MathF.Sin(theta)));
        }
        return Lathe(center, axis, profile, segments);
    }

    /// <summary>An ellipsoid of revolution: <paramref name="halfLength"/> along the axis, <paramref name="radius"/> across.</summary>
    public MeshBuilder Ellipsoid(Vector3 center, Vector3 axis, float halfLength, float radius, int segments = 40, int rings = 24) =>
        SuperEllipsoid(center, axis, halfLength, radius, 2f, segments, rings);

    /// <summary>
    /// A solid of revolution whose outline is |t/a|^p + |ρ/b|^p = 1: an ellipsoid for p = 2, fuller
    /// towards a rounded cylinder as p grows (convex for p ≥ 2).
    /// </summary>
    public MeshBuilder SuperEllipsoid(Vector3 center, Vector3 axis, float halfLength, float radius, float exponent, int segments = 40, int rings = 24)
    {
        var profile = new List<ProfilePoint>(rings + 1);
        float e = 2f / exponent;
        for (int i = 0; i <= rings; i++)
        {
            float theta = i * MathF.PI / rings;
            float c = MathF.Cos(theta), s = MathF.Sin(theta);
            float t = -halfLength * SignedPow(c, e), rho = radius * SignedPow(s, e);
            // gradient of the implicit outline: (p |t|^(p−1) / a^p, p ρ^(p−1) / b^p), up to a common factor
            var g = new Vector2(-SignedPow(c, 2f - e) / halfLength, SignedPow(s, 2f - e) / radius);
            var n = g.LengthSquared() > 0 ? Vector2.Normalize(g) : new Vector2(-MathF.Sign(c), 0);
            profile.Add(new ProfilePoint(t, rho, n.X, n.Y));
        }
        return Lathe(center, axis, profile, segments);
    }

    private static float SignedPow(float v, float p) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), p);

    /// <summary>A ring round the axis: tube of <paramref name="minorRadius"/> on a circle of <paramref name="majorRadius"/>.</summary>
    public MeshBuilder Torus(Vector3 center, Vector3 axis, float majorRadius, float minorRadius, int segments = 48, int sides = 12)
    {
        var profile = new List<ProfilePoint>(sides + 1);
        for (int i = 0; i <= sides; i++)
        {
            float psi = i * 2f * MathF.PI / sides;
            float c = MathF.Cos(psi), s = MathF.Sin(psi);
            profile.Add(new ProfilePoint(minorRadius * s, majorRadius + minorRadius * c, s, c));
        }
        return Lathe(center, axis, profile, segments);
    }

    /// <summary>A cylinder with flat ends and sharp rims.</summary>
    public MeshBuilder Cylinder(Vector3 center, Vector3 axis, float halfLength, float radius, int segments = 40)
    {
        Lathe(center, axis, [new(-halfLength, 0, -1, 0), new(-halfLength, radius, -1, 0)], segments);
        Lathe(center, axis, [new(-halfLength, radius, 0, 1), new(halfLength, radius, 0, 1)], segments);
        return Lathe(center, axis, [new(halfLength, radius, 1, 0), new(halfLength, 0, 1, 0)], segments);
    }

    /// <summary>
    /// Turns a profile round <paramref name="axis"/>: each point is (distance along the axis, distance
    /// from it) with its normal in the same two directions; neighbouring points are joined.
    /// </summary>
    public MeshBuilder Lathe(Vector3 center, Vector3 axis, IReadOnlyList<ProfilePoint> profile, int segments)
    {
        Vector3 a = Vector3.Normalize(axis);
        Vector3 helper = MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 e1 = Vector3.Normalize(Vector3.Cross(helper, a));
        Vector3 e2 = Vector3.Cross(a, e1);
        int ring = segments + 1;
        int start = vertices.Count;
        for (int i = 0; i < profile.Count; i++)
        {
            var p = profile[i];
            for (int k = 0; k <= segments; k++)
            {
                float phi = k * 2f * MathF.PI / segments;
                Vector3 radial = e1 * MathF.Cos(phi) + e2 * MathF.Sin(phi);
                Vector3 n = Vector3.Normalize(a * p.NormalAlong + radial * p.NormalOut);
                AddVertex(center + a * p.Along + radial * p.Out, n);
            }
        }
        for (int i = 0; i + 1 < profile.Count; i++)
            for (int k = 0; k < segments; k++)
            {
                int v = start + i * ring + k;
                Quad(v, v + 1, v + ring + 1, v + ring);
            }
        return this;
    }

    private void AddVertex(Vector3 position, Vector3 normal)
    {
        vertices.Add(position);
        normals.Add(normal);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Adds a triangle wound by the convention above, whatever order it was given in.</summary>
    private void Triangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.LengthSquared() < 1e-14f) return;
        Vector3 outward = normals[a] + normals[b] + normals[c];
        triangles.Add(a);
        if (Vector3.Dot(face, outward) >= 0)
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

    /// <summary>Coordinates across one face of a rounded box: denser where the edge rounds off.</summary>
    private static float[] AxisSamples(float half, float inner, int bevelSegments)
    {
        var list = new List<float>(2 * bevelSegments + 2);
        float radius = half - inner;
        for (int k = bevelSegments; k >= 1; k--) list.Add(-inner - radius * MathF.Sin(k * MathF.PI * 0.5f / bevelSegments));
        list.Add(-inner);
        if (inner > 0) list.Add(inner);
        for (int k = 1; k <= bevelSegments; k++) list.Add(inner + radius * MathF.Sin(k * MathF.PI * 0.5f / bevelSegments));
        return list.ToArray();
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}

/// <summary>One point of a revolved profile: position and normal, each split into along-the-axis and away-from-it parts.</summary>
internal readonly record struct ProfilePoint(float Along, float Out, float NormalAlong, float NormalOut);
