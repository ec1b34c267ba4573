using System.Numerics;

namespace Dragstrip.Game.Art;

/// <summary>
/// Gathers triangles with vertex colours and UVs, so that many props of one material end up in one mesh
/// (one draw call). Faces are lit from whichever side looks at the camera, so the winding of an open face
/// does not matter; each face gets its own vertices and its own normal until <see cref="Smooth"/> shares
/// them across the gentle edges of a curved surface.
/// </summary>
/// <remarks>The faces of closed solids (boxes, capped cylinders) are wound to face outward and marked
/// closed: <see cref="AddChunksTo"/> draws them with back faces culled, the hidden half of every solid
/// then costing no pixels.</remarks>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> indices = new();
    // One entry per triangle: whether it belongs to a closed solid and faces out of it.
    readonly List<bool> closed = new();

    /// <summary>Applied to every point added (props placed along the road).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int VertexCount => vertices.Count;
    public int TriangleCount => indices.Count / 3;

    /// <summary>Whether triangle <paramref name="triangle"/> is the outward face of a closed solid.</summary>
    public bool IsClosed(int triangle) => closed[triangle];

    public void Clear()
    {
        vertices.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear(); closed.Clear();
        Placement = Matrix4x4.Identity;
    }

    /// <summary>
    /// Shares normals between the faces added since vertex <paramref name="from"/> where they meet at less
    /// than <paramref name="creaseDegrees"/>, so a curved panel shades smooth and a sharper edge stays a
    /// crease; corners that then agree in every attribute become one vertex.
    /// </summary>
    /// <remarks>Each face weighs by its area, so the thin faces round a nose do not bend the normals of the
    /// panels beside them. Faces seen from their back keep their own side: only faces turned within the
    /// crease angle of each other are averaged.</remarks>
    public void Smooth(int from, float creaseDegrees)
    {
        int count = vertices.Count - from;
        if (count <= 0) return;
        float minCos = MathF.Cos(creaseDegrees * MathF.PI / 180);
        var weighted = new Vector3[count];
        int firstIndex = 0;
        while (firstIndex < indices.Count && indices[firstIndex] < from) firstIndex += 3;
        for (int t = firstIndex; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (a < from || b < from || c < from) continue;
            // The cross product's length is twice the area: larger faces count for more.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(n, normals[a]) < 0) n = -n;
            weighted[a - from] += n;
            weighted[b - from] += n;
            weighted[c - from] += n;
        }
        var own = new Vector3[count];
        for (int i = 0; i < count; i++)
            own[i] = weighted[i].LengthSquared() > 1e-14f ? Vector3.Normalize(weighted[i]) : normals[from + i];
        var byPlace = new Dictionary<(int, int, int), List<int>>();
        for (int i = 0; i < count; i++)
        {
            var key = Quantised(vertices[from + i]);
            if (!byPlace.TryGetValue(key, out var list)) byPlace[key] = list = new List<int>();
            list.Add(i);
        }
        foreach (var list in byPlace.Values)
            foreach (int i in list)
            {
                var sum = Vector3.Zero;
                foreach (int j in list)
                    if (Vector3.Dot(own[i], own[j]) >= minCos) sum += weighted[j].LengthSquared() > 1e-14f ? weighted[j] : own[j] * 1e-6f;
                normals[from + i] = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : own[i];
            }
        Weld(from);
    }

    static (int, int, int) Quantised(Vector3 p) =>
        ((int)MathF.Round(p.X * 10000), (int)MathF.Round(p.Y * 10000), (int)MathF.Round(p.Z * 10000));

    // Merges the corners from vertex `from` on that agree in place, normal, UV and colour.
    void Weld(int from)
    {
        var first = new Dictionary<((int, int, int) Place, (int, int, int) Normal, (int, int) Uv, Color Colour), int>();
        var remap = new int[vertices.Count - from];
        int kept = from;
        for (int i = from; i < vertices.Count; i++)
        {
            var n = normals[i];
            var key = (Quantised(vertices[i]), ((int)MathF.Round(n.X * 1000), (int)MathF.Round(n.Y * 1000), (int)MathF.Round(n.Z * 1000)),
                ((int)MathF.Round(uvs[i].X * 10000), (int)MathF.Round(uvs[i].Y * 10000)), colors[i]);
            if (first.TryGetValue(key, out int at))
            {
                remap[i - from] = at;
                continue;
            }
            vertices[kept] = vertices[i];
            normals[kept] = normals[i];
            uvs[kept] = uvs[i];
            colors[kept] = colors[i];
            first[key] = kept;
            remap[i - from] = kept++;
        }
        int drop = vertices.Count - kept;
        vertices.RemoveRange(kept, drop);
        normals.RemoveRange(kept, drop);
        uvs.RemoveRange(kept, drop);
        colors.RemoveRange(kept, drop);
        for (int t = 0; t < indices.Count; t++)
            if (indices[t] >= from) indices[t] = remap[indices[t] - from];
    }

    int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        vertices.Add(Vector3.Transform(p, Placement));
        normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, Placement)));
        uvs.Add(uv);
        colors.Add(c);
        return vertices.Count - 1;
    }

    static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color col)
    {
        var n = FaceNormal(a, b, c);
        int i = Vertex(a, n, Vector2.Zero, col);
        Vertex(b, n, Vector2.Zero, col);
        Vertex(c, n, Vector2.Zero, col);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        closed.Add(false);
    }

    /// <summary>A quad a-b-c-d (in order round its edge) with UVs (0,0) (1,0) (1,1) (0,1) scaled by <paramref name="uvScale"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, Vector2? uvScale = null, Vector2? uvOffset = null)
    {
        var s = uvScale ?? Vector2.One;
        var o = uvOffset ?? Vector2.Zero;
        Quad(a, b, c, d, col, o, o + new Vector2(s.X, 0), o + s, o + new Vector2(0, s.Y));
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = FaceNormal(a, b, c);
        int i = Vertex(a, n, uvA, col);
        Vertex(b, n, uvB, col);
        Vertex(c, n, uvC, col);
        Vertex(d, n, uvD, col);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
        closed.Add(false); closed.Add(false);
    }

    /// <summary>A quad whose four corners have their own colours (gradients: sky, glow).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        var n = FaceNormal(a, b, c);
        int i = Vertex(a, n, new Vector2(0, 0), ca);
        Vertex(b, n, new Vector2(1, 0), cb);
        Vertex(c, n, new Vector2(1, 1), cc);
        Vertex(d, n, new Vector2(0, 1), cd);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
        closed.Add(false); closed.Add(false);
    }

    /// <summary>A horizontal rectangle at height <paramref name="y"/> from (x0, z0) to (x1, z1).</summary>
    public void Flat(float x0, float z0, float x1, float z1, float y, Color col, Vector2? uvScale = null) =>
        Quad(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1), col, uvScale);

    /// <summary>An axis-aligned box from its centre and size; <paramref name="bottom"/> false leaves out the
    /// face underneath where the box stands on the ground (a box above it keeps its bottom face, so that
    /// it stays closed seen from below).</summary>
    public void Box(Vector3 center, Vector3 size, Color col, bool bottom = false, Color? top = null)
    {
        var h = size / 2;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        ClosedFace(col, center, p[0], p[1], p[3], p[2]); // front (-z)
        ClosedFace(col, center, p[5], p[4], p[6], p[7]); // back (+z)
        ClosedFace(col, center, p[4], p[0], p[2], p[6]); // left (-x)
        ClosedFace(col, center, p[1], p[5], p[7], p[3]); // right (+x)
        ClosedFace(top ?? col, center, p[2], p[3], p[7], p[6]); // top
        if (bottom || !OnGround(p[0], p[1], p[4], p[5])) ClosedFace(col, center, p[0], p[4], p[5], p[1]);
    }

    // Whether these points, placed, lie at ground level: the camera never looks up from below it.
    bool OnGround(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        MathF.Max(MathF.Max(Placed(a).Y, Placed(b).Y), MathF.Max(Placed(c).Y, Placed(d).Y)) <= GroundLevel;

    /// <summary>The height up to which a face counts as lying on the ground.</summary>
    public const float GroundLevel = 0.05f;

    Vector3 Placed(Vector3 p) => Vector3.Transform(p, Placement);

    // A quad's corners take the UVs of Quad's default; a triangle's all (0, 0).
    static readonly Vector2[] QuadUvs = [Vector2.Zero, new(1, 0), Vector2.One, new(0, 1)];

    /// <summary>A convex face of a closed solid around <paramref name="inside"/> (3 or 4 corners in order
    /// round its edge), wound so that its front looks away from it.</summary>
    void ClosedFace(Color col, Vector3 inside, params ReadOnlySpan<Vector3> corners)
    {
        Vector3 centre = Vector3.Zero, placedCentre = Vector3.Zero;
        foreach (var c in corners)
        {
            centre += c;
            placedCentre += Placed(c);
        }
        centre /= corners.Length;
        placedCentre /= corners.Length;
        // Winding is judged where the corners end up: a mirroring placement turns it round.
        bool inward = Vector3.Dot(FaceNormal(Placed(corners[0]), Placed(corners[1]), Placed(corners[2])), placedCentre - Placed(inside)) < 0;
        var n = FaceNormal(corners[0], corners[1], corners[2]);
        if (Vector3.Dot(n, centre - inside) < 0) n = -n;
        int first = vertices.Count;
        for (int k = 0; k < corners.Length; k++) Vertex(corners[k], n, corners.Length == 4 ? QuadUvs[k] : Vector2.Zero, col);
        // A fan from the first corner, each triangle turned round when the corners run inward.
        for (int k = 1; k + 1 < corners.Length; k++)
        {
            indices.Add(first);
            indices.Add(first + (inward ? k + 1 : k));
            indices.Add(first + (inward ? k : k + 1));
            closed.Add(true);
        }
    }

    /// <summary>A cylinder along X (wheels, tanks lying down) or, with <paramref name="vertical"/>, along Y.</summary>
    public void Cylinder(Vector3 center, float radius, float length, int segments, Color side, Color cap, bool vertical = false, bool caps = true)
    {
        Vector3 Point(float a, float t) => vertical
            ? center + new Vector3(MathF.Cos(a) * radius, t, MathF.Sin(a) * radius)
            : center + new Vector3(t, MathF.Sin(a) * radius, MathF.Cos(a) * radius);
        float h = length / 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            // Without its caps the tube is open at the ends and shows its inside.
            if (!caps)
            {
                Quad(Point(a0, -h), Point(a1, -h), Point(a1, h), Point(a0, h), side);
                continue;
            }
            ClosedFace(side, center, Point(a0, -h), Point(a1, -h), Point(a1, h), Point(a0, h));
            var c0 = vertical ? center + new Vector3(0, -h, 0) : center + new Vector3(-h, 0, 0);
            var c1 = vertical ? center + new Vector3(0, h, 0) : center + new Vector3(h, 0, 0);
            ClosedFace(cap, center, c0, Point(a1, -h), Point(a0, -h));
            ClosedFace(cap, center, c1, Point(a0, h), Point(a1, h));
        }
    }

    /// <summary>A disc ring in the plane x = <paramref name="x"/> (wheel arches, rims).</summary>
    public void RingX(Vector3 center, float inner, float outer, int segments, Color col, float fromAngle = 0, float toAngle = MathF.Tau)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = fromAngle + (toAngle - fromAngle) * i / segments, a1 = fromAngle + (toAngle - fromAngle) * (i + 1) / segments;
            Vector3 P(float a, float r) => center + new Vector3(0, MathF.Sin(a) * r, MathF.Cos(a) * r);
            Quad(P(a0, inner), P(a1, inner), P(a1, outer), P(a0, outer), col);
        }
    }

    /// <summary>
    /// Joins rings of equal point count (cross-sections along the car, say) with quads; ring i gets
    /// u = <paramref name="ringU"/>[i] and each point v = its height share, so a decal can be laid along it.
    /// </summary>
    public void Loft(IReadOnlyList<Vector3[]> rings, Color col, IReadOnlyList<float>? ringU = null, float vBottom = 0, float vTop = 1,
        bool closeRing = false)
    {
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var a = rings[r];
            var b = rings[r + 1];
            int n = closeRing ? a.Length : a.Length - 1;
            float ua = ringU?[r] ?? 0, ub = ringU?[r + 1] ?? 1;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % a.Length;
                Vector2 V(Vector3 p, float u) => new(u, Math.Clamp((p.Y - vBottom) / Math.Max(1e-3f, vTop - vBottom), 0, 1));
                // Points folded onto one another (a section's rows meeting at an edge) leave a triangle or nothing.
                bool foldA = a[i] == a[j], foldB = b[i] == b[j];
                if (foldA && foldB) continue;
                if (foldA) LoftTriangle(a[i], b[j], b[i], col, V(a[i], ua), V(b[j], ub), V(b[i], ub));
                else if (foldB) LoftTriangle(a[i], a[j], b[j], col, V(a[i], ua), V(a[j], ua), V(b[j], ub));
                else Quad(a[i], a[j], b[j], b[i], col, V(a[i], ua), V(a[j], ua), V(b[j], ub), V(b[i], ub));
            }
        }
    }

    void LoftTriangle(Vector3 a, Vector3 b, Vector3 c, Color col, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var n = FaceNormal(a, b, c);
        int i = Vertex(a, n, uvA, col);
        Vertex(b, n, uvB, col);
        Vertex(c, n, uvC, col);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        closed.Add(false);
    }

    /// <summary>Fills a convex ring (the end of a loft) as a fan.</summary>
    public void Cap(Vector3[] ring, Color col)
    {
        var c = Vector3.Zero;
        foreach (var p in ring) c += p;
        c /= ring.Length;
        for (int i = 0; i < ring.Length; i++) Triangle(c, ring[i], ring[(i + 1) % ring.Length], col);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
        };
        return mesh;
    }

    const int Main = 0, Detail = 1, Fine = 2;
    static readonly string[] SizeNames = ["main", "detail", "fine"];

    /// <summary>How many pieces of small detail one piece of <see cref="AddChunksTo"/> is cut into.</summary>
    public const int DetailChunksPerChunk = 3;

    /// <summary>
    /// Child objects drawing this builder's triangles cut into pieces <paramref name="chunkLength"/> long
    /// along Z (by each triangle's centre), so the renderer can skip the pieces out of view and each
    /// piece stays small enough for 16-bit indices.
    /// </summary>
    /// <remarks>With <paramref name="detailArea"/> above 0, triangles smaller than that (m²) go to pieces of
    /// their own, <see cref="DetailChunksPerChunk"/> times shorter, that are drawn only within
    /// <paramref name="detailReach"/> of the camera: short pieces keep the detail drawn close to that reach.
    /// Triangles smaller still, under <paramref name="fineArea"/>, are drawn only within <paramref name="fineReach"/>.</remarks>
    public List<MeshRenderer> AddChunksTo(Transform parent, string name, Material material, float chunkLength,
        float detailArea = 0f, float detailReach = 0f, float fineArea = 0f, float fineReach = 0f)
    {
        float detailLength = chunkLength / DetailChunksPerChunk;
        // Pieces in order of where they start along the road, the near ones first; keys are
        // (index * 4 + size class) * 2 + 1 for the faces of closed solids.
        var groups = new SortedDictionary<(float Start, int Key), List<int>>();
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            Vector3 a = vertices[indices[t]], b = vertices[indices[t + 1]], c = vertices[indices[t + 2]];
            float z = (a.Z + b.Z + c.Z) / 3f;
            float area = Vector3.Cross(b - a, c - a).Length() / 2;
            int size = area < fineArea ? Fine : detailArea > 0 && area < detailArea ? Detail : Main;
            // The finest triangles are few per metre: half-length pieces keep their count of draws down.
            float length = size == Main ? chunkLength : size == Detail ? detailLength : chunkLength / 2;
            int index = (int)MathF.Floor(z / length);
            var key = (index * length, (index * 4 + size) * 2 + (closed[t / 3] ? 1 : 0));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(t);
        }
        var renderers = new List<MeshRenderer>();
        var chunk = new MeshBuilder();
        var remap = new Dictionary<int, int>();
        Material? culled = null;
        void Flush(int key, int part)
        {
            if (chunk.indices.Count == 0) return;
            int size = (key >> 1) & 3;
            bool solid = (key & 1) == 1;
            if (solid) culled ??= new Material(material) { Name = material.Name + "Closed", CullBackFaces = true };
            string piece = $"{name}_{key >> 3}_{SizeNames[size]}_{(solid ? "closed_" : "")}{part}";
            var r = chunk.AddTo(parent, piece, solid ? culled! : material);
            if (size != Main) r.GameObject.AddComponent<SceneryDetail>().reach = size == Fine ? fineReach : detailReach;
            renderers.Add(r);
            chunk.Clear();
            remap.Clear();
        }
        foreach (var ((_, key), triangles) in groups)
        {
            int part = 0;
            foreach (int t in triangles)
            {
                if (chunk.vertices.Count > 60000) Flush(key, part++);
                for (int k = 0; k < 3; k++)
                {
                    int src = indices[t + k];
                    if (!remap.TryGetValue(src, out int dst))
                    {
                        dst = chunk.vertices.Count;
                        chunk.vertices.Add(vertices[src]);
                        chunk.normals.Add(normals[src]);
                        chunk.uvs.Add(uvs[src]);
                        chunk.colors.Add(colors[src]);
                        remap[src] = dst;
                    }
                    chunk.indices.Add(dst);
                }
                chunk.closed.Add(closed[t / 3]);
            }
            Flush(key, part);
        }
        return renderers;
    }

    /// <summary>A child object drawing this builder's mesh with <paramref name="material"/>.</summary>
    public MeshRenderer AddTo(Transform parent, string name, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().Mesh = ToMesh(name);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
