using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Dragstrip.Engine.Rendering.Mesh;
using EngineRenderTexture = Dragstrip.Engine.Rendering.RenderTexture;
using EngineTexture = Dragstrip.Engine.Rendering.Texture;
using EngineTexture2D = Dragstrip.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlTexture2D = Raylib_cs.Texture2D;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures and meshes, uploaded on first use and again when their
/// content version changes. Copies not drawn for a while, or whose asset was destroyed, are freed.
/// </summary>
sealed class GpuResources : IDisposable
{
    const long UnusedFrames = 600;

    sealed class TextureEntry
    {
        public RlTexture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public int Version = int.MinValue;
        public int Width, Height;
        public long LastUsed;
        // The filter and wrap last given to GL (-1: none yet), so unchanged ones are not set on every draw.
        public int Filter = -1, Wrap = -1;
        // Every pixel fully covers (an uploaded image with no alpha below 255).
        public bool Opaque;
    }

    sealed class MeshEntry
    {
        public Raylib_cs.Mesh Mesh;
        public bool Uploaded;
        public int Version = int.MinValue;
        public long LastUsed;
    }

    readonly Dictionary<EngineTexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    long frame;

    /// <summary>Raylib's own 1×1 white texture, for untextured quads and meshes.</summary>
    public static RlTexture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public void BeginFrame(long frameCount)
    {
        frame = frameCount;
        if (frame % 120 != 0) return;
        foreach (var (t, e) in textures.ToArray())
            if (!t.Alive || (!e.IsTarget && frame - e.LastUsed > UnusedFrames))
            {
                Free(e);
                textures.Remove(t);
            }
        foreach (var (m, e) in meshes.ToArray())
            if (!m.Alive || frame - e.LastUsed > UnusedFrames)
            {
                if (e.Uploaded) RL.UnloadMesh(e.Mesh);
                meshes.Remove(m);
            }
    }

    /// <summary>
    /// The GPU texture of <paramref name="texture"/>, and whether its rows run bottom-up as the
    /// engine's v does (render targets) rather than top-down (uploaded images).
    /// </summary>
    public RlTexture2D Texture(EngineTexture? texture, out bool bottomUp) => Texture(texture, out bottomUp, out _);

    /// <summary>As <see cref="Texture(EngineTexture?, out bool)"/>, and whether every pixel of it is fully opaque
    /// (a quad of it at full opacity needs no blending).</summary>
    public RlTexture2D Texture(EngineTexture? texture, out bool bottomUp, out bool opaque)
    {
        bottomUp = false;
        opaque = false;
        if (texture is null || !texture.Alive) return White;
        // A white pixel (the stand-in many plain shapes are drawn with, each its own) is Raylib's white
        // texture: drawn alike, and quads of it are batched together instead of each binding a texture.
        if (texture is EngineTexture2D { Width: 1, Height: 1, PixelsPacked: false } pixel && IsWhite(pixel.Rgba))
        {
            opaque = true;
            return White;
        }
        if (!textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry();
            textures[texture] = e;
        }
        e.LastUsed = frame;
        if (texture is EngineRenderTexture)
        {
            bottomUp = true;
            return Target((EngineRenderTexture)texture, e).Texture;
        }
        if (texture is EngineTexture2D image && e.Version != image.Version)
        {
            Free(e);
            (e.Texture, e.Opaque) = Upload(image);
            e.Version = image.Version;
        }
        if (e.Texture.Id == 0) return White;
        ApplySampling(e.Texture, texture, e);
        opaque = e.Opaque;
        return e.Texture;
    }

    /// <summary>Whether a picture cannot be drawn yet without waiting for its pixels to be painted: its painting is started
    /// on a worker, and the caller draws a stand-in (nothing) until it is done. Pictures already uploaded are never pending.</summary>
    public bool Pending(EngineTexture? texture) =>
        texture is EngineTexture2D { PaintPending: true } image && !(textures.TryGetValue(image, out var e) && e.Version == image.Version)
        && !image.PaintInBackground();

    static bool IsWhite(byte[] rgba) => rgba is [255, 255, 255, 255];

    static bool IsOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>The framebuffer a camera with a target texture draws into.</summary>
    public RenderTexture2D RenderTarget(EngineRenderTexture texture)
    {
        if (!textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry();
            textures[texture] = e;
        }
        e.LastUsed = frame;
        return Target(texture, e);
    }

    RenderTexture2D Target(EngineRenderTexture texture, TextureEntry e)
    {
        if (!e.IsTarget || e.Width != texture.Width || e.Height != texture.Height)
        {
            Free(e);
            e.Target = RL.LoadRenderTexture(texture.Width, texture.Height);
            e.Texture = e.Target.Texture;
            e.IsTarget = true;
            e.Width = texture.Width;
            e.Height = texture.Height;
        }
        ApplySampling(e.Target.Texture, texture, e);
        return e.Target;
    }

    static void ApplySampling(RlTexture2D gpu, EngineTexture texture, TextureEntry e)
    {
        var filter = texture.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when gpu.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        var wrap = texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp;
        if ((int)filter != e.Filter)
        {
            RL.SetTextureFilter(gpu, filter);
            e.Filter = (int)filter;
        }
        if ((int)wrap != e.Wrap)
        {
            RL.SetTextureWrap(gpu, wrap);
            e.Wrap = (int)wrap;
        }
    }

    /// <summary>Textures from this size up keep their pixels deflated once uploaded (smaller ones gain too little).</summary>
    internal const int PackFromBytes = 64 * 1024;

    // The GL copy is what is drawn; the engine's copy is kept deflated, for the texture's readers and for
    // uploading it again after it was freed unused. Pixels already deflated are inflated into a buffer of
    // the C heap for the upload and let go, so no plain managed copy outlives it.
    static unsafe (RlTexture2D Texture, bool Opaque) Upload(EngineTexture2D image)
    {
        int size = image.Width * image.Height * 4;
        if (!image.PixelsPacked)
        {
            var rgba = image.Rgba;
            bool opaque = IsOpaque(rgba);
            RlTexture2D uploaded;
            fixed (byte* p = rgba) uploaded = Upload(image, p);
            if (size >= PackFromBytes) image.PackPixels();
            return (uploaded, opaque);
        }
        byte* buffer = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            var pixels = new Span<byte>(buffer, size);
            image.CopyPixelsTo(pixels);
            return (Upload(image, buffer), IsOpaque(pixels));
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    static unsafe RlTexture2D Upload(EngineTexture2D image, byte* pixels)
    {
        var img = new RlImage
        {
            Data = pixels, Width = image.Width, Height = image.Height, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (image.FilterMode != FilterMode.Trilinear) return RL.LoadTextureFromImage(img);
        // Software GL makes mipmaps by drawing each level, which first waits for everything the frame has drawn so far:
        // a few hundred milliseconds in a busy frame. The same 2x2 averages made here cost a millisecond or two.
        int bytes = MipChainBytes(image.Width, image.Height, out int levels);
        byte* chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            MipChain(pixels, image.Width, image.Height, chain, levels);
            img.Data = chain;
            img.Mipmaps = levels;
            return RL.LoadTextureFromImage(img);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    /// <summary>Bytes of an RGBA picture with every mipmap level down to 1x1 after it, and how many levels that is.</summary>
    internal static int MipChainBytes(int width, int height, out int levels)
    {
        int bytes = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += w * h * 4;
            levels++;
            if (w == 1 && h == 1) return bytes;
        }
    }

    /// <summary>Writes the picture and then each smaller level, every texel the average of the 2x2 texels above it
    /// (an odd last row or column is repeated), one level after another as GL takes them.</summary>
    internal static unsafe void MipChain(byte* pixels, int width, int height, byte* chain, int levels)
    {
        int size = width * height * 4;
        Buffer.MemoryCopy(pixels, chain, size, size);
        byte* above = chain;
        int aw = width, ah = height;
        for (int level = 1; level < levels; level++)
        {
            byte* here = above + aw * ah * 4;
            int w = Math.Max(1, aw / 2), h = Math.Max(1, ah / 2);
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, ah - 1), y1 = Math.Min(2 * y + 1, ah - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, aw - 1), x1 = Math.Min(2 * x + 1, aw - 1);
                    byte* a = above + (y0 * aw + x0) * 4, b = above + (y0 * aw + x1) * 4;
                    byte* c = above + (y1 * aw + x0) * 4, d = above + (y1 * aw + x1) * 4;
                    byte* o = here + (y * w + x) * 4;
                    for (int k = 0; k < 4; k++) o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
                }
            }
            above = here;
            aw = w;
            ah = h;
        }
    }

    static void Free(TextureEntry e)
    {
        if (e.IsTarget) RL.UnloadRenderTexture(e.Target);
        else if (e.Texture.Id != 0) RL.UnloadTexture(e.Texture);
        e.Texture = default;
        e.Target = default;
        e.IsTarget = false;
        e.Filter = e.Wrap = -1;
    }

    /// <summary>The uploaded copy of a mesh, or null when it has no triangles.</summary>
    public Raylib_cs.Mesh? Mesh(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry();
            meshes[mesh] = e;
        }
        e.LastUsed = frame;
        if (e.Version != mesh.Version)
        {
            if (e.Uploaded) RL.UnloadMesh(e.Mesh);
            e.Uploaded = TryBuild(mesh, out e.Mesh);
            e.Version = mesh.Version;
        }
        return e.Uploaded ? e.Mesh : null;
    }

    /// <summary>
    /// Copies a mesh into Raylib's layout. Raylib indexes with 16 bits, so a larger mesh is drawn
    /// as a plain triangle list. UVs go up unchanged; the shader maps them to each texture's rows.
    /// </summary>
    static unsafe bool TryBuild(EngineMesh source, out Raylib_cs.Mesh mesh)
    {
        mesh = default;
        var vertices = source.Vertices;
        var indices = source.Indices;
        int triangles = indices.Length / 3;
        if (vertices.Length == 0 || triangles == 0) return false;
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) return false;

        bool indexed = vertices.Length <= ushort.MaxValue;
        int count = indexed ? vertices.Length : triangles * 3;
        int Source(int v) => indexed ? v : indices[v];

        mesh = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = triangles };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var normals = source.Normals.Length == vertices.Length ? source.Normals : Flat(vertices, indices);
        var uvs = source.Uvs;
        var colors = source.Colors;
        if (colors.Length == vertices.Length) mesh.AllocColors();
        for (int v = 0; v < count; v++)
        {
            int s = Source(v);
            mesh.Vertices[v * 3] = vertices[s].X;
            mesh.Vertices[v * 3 + 1] = vertices[s].Y;
            mesh.Vertices[v * 3 + 2] = vertices[s].Z;
            mesh.Normals[v * 3] = normals[s].X;
            mesh.Normals[v * 3 + 1] = normals[s].Y;
            mesh.Normals[v * 3 + 2] = normals[s].Z;
            var uv = s < uvs.Length ? uvs[s] : default;
            mesh.TexCoords[v * 2] = uv.X;
            mesh.TexCoords[v * 2 + 1] = uv.Y;
            if (mesh.Colors != null)
            {
                var (r, g, b, a) = colors[s].ToBytes();
                mesh.Colors[v * 4] = r; mesh.Colors[v * 4 + 1] = g; mesh.Colors[v * 4 + 2] = b; mesh.Colors[v * 4 + 3] = a;
            }
        }
        if (indexed)
        {
            mesh.AllocIndices();
            for (int i = 0; i < triangles * 3; i++) mesh.Indices[i] = (ushort)indices[i];
        }
        RL.UploadMesh(ref mesh, false);
        return true;
    }

    /// <summary>Face normals spread to vertices, for meshes that came without normals.</summary>
    static System.Numerics.Vector3[] Flat(System.Numerics.Vector3[] vertices, int[] indices)
    {
        var n = new System.Numerics.Vector3[vertices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = vertices[indices[i]];
            var face = System.Numerics.Vector3.Cross(vertices[indices[i + 1]] - a, vertices[indices[i + 2]] - a);
            n[indices[i]] += face; n[indices[i + 1]] += face; n[indices[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? System.Numerics.Vector3.Normalize(n[i]) : System.Numerics.Vector3.UnitY;
        return n;
    }

    public void Dispose()
    {
        foreach (var e in textures.Values) Free(e);
        foreach (var e in meshes.Values)
            if (e.Uploaded) RL.UnloadMesh(e.Mesh);
        textures.Clear();
        meshes.Clear();
    }
}
