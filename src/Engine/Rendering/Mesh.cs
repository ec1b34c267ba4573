using System.Numerics;

namespace Dragstrip.Engine.Rendering;

/// <summary>Triangle mesh data: every three entries of <see cref="Indices"/> form a triangle, wound
/// clockwise as seen from the front (the side the normals face). <see cref="Version"/> rises on change.</summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[] colors = [];
    private int[] indices = [];

    public Mesh(string name = "") => Name = name;

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; Changed(); } }
    public Vector3[] Normals { get => normals; set { normals = value ?? []; Changed(); } }
    public Vector2[] Uvs { get => uvs; set { uvs = value ?? []; Changed(); } }
    /// <summary>Per-vertex colours (empty: white).</summary>
    public Color[] Colors { get => colors; set { colors = value ?? []; Changed(); } }
    public int[] Indices { get => indices; set { indices = value ?? []; Changed(); } }

    public int VertexCount => vertices.Length;

    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Changed();

    private void Changed()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (clockwise front faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(vertices[c] - vertices[a], vertices[b] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    public void Clear()
    {
        vertices = []; normals = []; uvs = []; colors = []; indices = [];
        Changed();
    }
}
