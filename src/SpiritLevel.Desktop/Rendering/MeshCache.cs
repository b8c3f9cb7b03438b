using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using SceneMesh = SpiritLevel.Platform.Mesh;

namespace SpiritLevel.Desktop.Rendering;

/// <summary>A mesh on the GPU and the sphere round it in its own (scene) space.</summary>
internal readonly record struct UploadedMesh(RlMesh Gpu, BoundingSphere Bounds);

/// <summary>The sphere round each scene mesh, worked out once on first sight and kept by reference; needs no GPU.</summary>
internal sealed class MeshBounds
{
    private readonly Dictionary<SceneMesh, BoundingSphere> spheres = new(ReferenceEqualityComparer.Instance);

    public BoundingSphere Of(SceneMesh mesh)
    {
        if (!spheres.TryGetValue(mesh, out var sphere))
        {
            sphere = BoundingSphere.Of(mesh.Vertices);
            spheres.Add(mesh, sphere);
        }
        return sphere;
    }
}

/// <summary>
/// Uploads each scene mesh to the GPU once, on first sight, and keeps it by reference. Its bounds come first and
/// alone, so a mesh that is never in view (the model of the other orientation) is never uploaded.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<SceneMesh, UploadedMesh> uploaded = new(ReferenceEqualityComparer.Instance);

    public MeshBounds Bounds { get; } = new();

    public int Count => uploaded.Count;

    public UploadedMesh Get(SceneMesh mesh)
    {
        if (!uploaded.TryGetValue(mesh, out var entry))
        {
            entry = new UploadedMesh(Upload(mesh), Bounds.Of(mesh));
            uploaded.Add(mesh, entry);
        }
        return entry;
    }

    /// <summary>
    /// Mirrors the mesh into raylib's right-handed space and orients every triangle so that the side
    /// its normals point to is the front (counter-clockwise) face. Taking the front from the normals
    /// keeps back-face culling right whichever winding the mesh was written in.
    /// </summary>
    internal static unsafe RlMesh Upload(SceneMesh mesh)
    {
        var triangles = OrientedTriangles(mesh);
        int triangleCount = triangles.Length / 3;
        // raylib indexes with 16 bits; bigger meshes are sent as plain triangle lists
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue + 1;
        int vertexCount = indexed ? mesh.Vertices.Length : triangles.Length;
        var gpu = new RlMesh { VertexCount = vertexCount, TriangleCount = triangleCount };
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        if (mesh.Colors is not null) gpu.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        if (indexed) gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort)));

        for (int v = 0; v < vertexCount; v++)
        {
            int source = indexed ? v : triangles[v];
            Vector3 p = Handedness.ToRaylib(mesh.Vertices[source]);
            Vector3 n = Handedness.ToRaylib(mesh.Normals[source]);
            gpu.Vertices[v * 3] = p.X; gpu.Vertices[v * 3 + 1] = p.Y; gpu.Vertices[v * 3 + 2] = p.Z;
            gpu.Normals[v * 3] = n.X; gpu.Normals[v * 3 + 1] = n.Y; gpu.Normals[v * 3 + 2] = n.Z;
            gpu.TexCoords[v * 2] = 0; gpu.TexCoords[v * 2 + 1] = 0;
            if (mesh.Colors is { } colors && source < colors.Length)
            {
                var c = colors[source];
                gpu.Colors[v * 4] = ToByte(c.R); gpu.Colors[v * 4 + 1] = ToByte(c.G);
                gpu.Colors[v * 4 + 2] = ToByte(c.B); gpu.Colors[v * 4 + 3] = ToByte(c.A);
            }
            else if (gpu.Colors != null)
            {
                gpu.Colors[v * 4] = gpu.Colors[v * 4 + 1] = gpu.Colors[v * 4 + 2] = gpu.Colors[v * 4 + 3] = 255;
            }
        }
        if (indexed)
            for (int i = 0; i < triangles.Length; i++) gpu.Indices[i] = (ushort)triangles[i];

        Raylib.UploadMesh(ref gpu, false);
        // the GPU holds its own copy; raylib draws from that (the indices stay: they tell it to draw indexed)
        Raylib.MemFree(gpu.Vertices);
        Raylib.MemFree(gpu.Normals);
        Raylib.MemFree(gpu.TexCoords);
        if (gpu.Colors != null) Raylib.MemFree(gpu.Colors);
        gpu.Vertices = gpu.Normals = gpu.TexCoords = null;
        gpu.Colors = null;
        return gpu;
    }

    /// <summary>
    /// The triangles in raylib space, counter-clockwise seen from the side the vertex normals face;
    /// triangles with an index out of range are dropped.
    /// </summary>
    internal static int[] OrientedTriangles(SceneMesh mesh)
    {
        var source = mesh.Triangles;
        var result = new List<int>(source.Length);
        int count = mesh.Vertices.Length;
        for (int t = 0; t + 2 < source.Length; t += 3)
        {
            int a = source[t], b = source[t + 1], c = source[t + 2];
            if ((uint)a >= count || (uint)b >= count || (uint)c >= count) continue;
            Vector3 pa = Handedness.ToRaylib(mesh.Vertices[a]);
            Vector3 pb = Handedness.ToRaylib(mesh.Vertices[b]);
            Vector3 pc = Handedness.ToRaylib(mesh.Vertices[c]);
            Vector3 faceNormal = Vector3.Cross(pb - pa, pc - pa);
            Vector3 declared = Handedness.ToRaylib(mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]);
            bool flip = Vector3.Dot(faceNormal, declared) < 0;
            result.Add(a);
            result.Add(flip ? c : b);
            result.Add(flip ? b : c);
        }
        return result.ToArray();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public void Dispose()
    {
        foreach (var entry in uploaded.Values) Raylib.UnloadMesh(entry.Gpu);
        uploaded.Clear();
    }
}
