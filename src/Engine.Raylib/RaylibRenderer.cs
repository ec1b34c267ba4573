using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Dragstrip.Engine.Rendering.Color;
using EngineMaterial = Dragstrip.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// Draws the engine's cameras with Raylib: each camera clears its viewport and draws what the engine
/// lists for it, opaque meshes depth-tested and lit, then sprites and text blended in order.
/// The engine's view space is left-handed (z forward); GL's looks down -z, so the view matrix
/// mirrors z and faces are drawn from both sides.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer
{
    readonly GpuResources gpu = new();
    readonly HashSet<Renderer> failed = new(ReferenceEqualityComparer.Instance);
    readonly List<FontCache.GlyphQuad> glyphs = new();
    // Each kind of mesh shading, with and without a main texture and glossy extras; compiled when first drawn.
    readonly Dictionary<int, MeshShader> shaders = new();
    readonly SpriteShaders spriteShaders = new();
    Raylib_cs.Material meshMaterial;
    Vector2 fogRange;
    Vector3 lightDirection, eye;
    Vector4 fogColour;
    // Counts camera passes, so each shader is given a camera's light and fog once, when first used in it.
    long pass;
    bool ready;
    string? screenshotPath;
    // The signature of the frame on screen, and how many frames since have not been drawn.
    bool drawn;
    // The frame on screen left out a picture still being painted: the next frame is drawn whatever its signature.
    bool standIns;
    int lastSignature, undrawn;
    long drawnFrames;

    /// <summary>Frames drawn again even when nothing changed: a window without a compositor may have lost
    /// its picture to another window over it.</summary>
    public const int RefreshFrames = 30;

    /// <summary>Frames drawn so far; the others would have looked the same.</summary>
    public long FramesDrawn => drawnFrames;

    public RaylibRenderer(FontCache fonts) => Fonts = fonts;

    /// <summary>What the last frame drawn cost, camera by camera.</summary>
    public DrawFigures Figures { get; } = new();

    public FontCache Fonts { get; }

    /// <summary>Set when asked to capture a frame: the path written and whether it worked.</summary>
    public (string Path, bool Written)? LastScreenshot { get; private set; }

    /// <summary>Writes the next frame drawn to <paramref name="path"/> as a PNG.</summary>
    public void CaptureNextFrame(string path) => screenshotPath = path;

    /// <summary>Writes the frame on screen now, outside drawing (the buffer kept after the last swap).</summary>
    public void CaptureShownFrame(string path) => LastScreenshot = (path, WriteScreenshot(path));

    unsafe void EnsureReady()
    {
        if (ready) return;
        ready = true;
        meshMaterial = RL.LoadMaterialDefault();
        meshMaterial.Shader = ShaderFor(MeshShading.Lit, false).Shader;
    }

    public void Render(RenderFrame frame)
    {
        EnsureReady();
        // A frame that would look like the one on screen is not drawn again (a still menu costs next to
        // nothing), though at least every RefreshFrames frames in case the window needs repainting.
        int signature = FrameSignature.Of(frame);
        if (screenshotPath is null && drawn && !standIns && signature == lastSignature && ++undrawn < RefreshFrames)
        {
            RL.PollInputEvents();
            return;
        }
        drawn = true;
        undrawn = 0;
        standIns = false;
        lastSignature = signature;
        gpu.BeginFrame(++drawnFrames);
        Figures.BeginFrame();
        RL.BeginDrawing();
        if (!FirstScreenCameraClearsAll(frame)) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Rlgl.DisableBackfaceCulling();
        foreach (var camera in frame.Cameras)
        {
            if (!EngineObject.IsAlive(camera) || !camera.IsActiveAndEnabled) continue;
            DrawCamera(frame, camera);
        }
        FinishCameras(frame);
        if (frame.GuiCommands.Count > 0) DrawGui(frame);
        if (screenshotPath is not null)
        {
            LastScreenshot = (screenshotPath, WriteScreenshot(screenshotPath));
            screenshotPath = null;
        }
        Figures.BeginSwap();
        RL.EndDrawing();
        Figures.EndSwap();
    }

    // Each clear of the window costs a pass over every pixel in software GL: when the first camera drawn
    // on screen clears all of it anyway, the window is not cleared before it.
    static bool FirstScreenCameraClearsAll(RenderFrame frame)
    {
        foreach (var camera in frame.Cameras)
        {
            if (!EngineObject.IsAlive(camera) || !camera.IsActiveAndEnabled || camera.TargetTexture is not null) continue;
            return camera.ClearFlags == CameraClearFlags.SolidColor && Covers(ViewportOf(camera), frame.ScreenWidth, frame.ScreenHeight);
        }
        return false;
    }

    /// <summary>The camera's viewport in whole pixels, at least one each way.</summary>
    static (int X, int Y, int W, int H) ViewportOf(Camera camera)
    {
        var r = camera.PixelRect;
        return ((int)MathF.Round(r.X), (int)MathF.Round(r.Y), Math.Max(1, (int)MathF.Round(r.Width)), Math.Max(1, (int)MathF.Round(r.Height)));
    }

    static bool Covers((int X, int Y, int W, int H) v, int width, int height) =>
        v.X <= 0 && v.Y <= 0 && v.X + v.W >= width && v.Y + v.H >= height;

    void FinishCameras(RenderFrame frame)
    {
        Flush();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.Viewport(0, 0, frame.ScreenWidth, frame.ScreenHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, frame.ScreenWidth, frame.ScreenHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    static bool WriteScreenshot(string path)
    {
        // TakeScreenshot would drop the folder part of the path; this reads the back buffer itself.
        Rlgl.DrawRenderBatchActive();
        string? dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Image image = RL.LoadImageFromScreen();
        bool ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        return ok;
    }

    unsafe void DrawCamera(RenderFrame frame, Camera camera)
    {
        Flush();
        int targetW = frame.ScreenWidth, targetH = frame.ScreenHeight;
        if (camera.TargetTexture is { } target)
        {
            var rt = gpu.RenderTarget(target);
            Rlgl.EnableFramebuffer(rt.Id);
            targetW = target.Width;
            targetH = target.Height;
        }
        else Rlgl.DisableFramebuffer();

        var viewport = ViewportOf(camera);
        var (x, y, w, h) = viewport;
        Figures.BeginCamera(camera, viewport);
        Rlgl.Viewport(x, y, w, h);
        var renderers = frame.RenderersFor(camera);
        // Opaque renderers come first: with none, a camera drawing over the others blends its things in
        // order and needs neither the depth buffer nor its clear. Nor does one that clears the depth itself:
        // blended things write no depth, so every test would pass (software GL pays for each test).
        bool blendedOnly = renderers.Count == 0 || renderers[0].IsTransparent;
        bool depthTested = !blendedOnly || camera.ClearFlags == CameraClearFlags.Nothing;
        if (!(blendedOnly && camera.ClearFlags == CameraClearFlags.DepthOnly)) Clear(camera, x, y, w, h, Covers(viewport, targetW, targetH));

        float aspect = (float)w / h;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        float near = Math.Max(1e-4f, camera.NearClipPlane), far = Math.Max(near + 1e-3f, camera.FarClipPlane);
        if (camera.Orthographic)
        {
            float hh = camera.OrthographicSize;
            Rlgl.Ortho(-hh * aspect, hh * aspect, -hh, hh, near, far);
        }
        else
        {
            double top = near * Math.Tan(camera.FieldOfView * Math.PI / 360.0);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Matrix4x4 view = camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1);
        Rlgl.MultMatrixf((float*)&view);
        if (depthTested) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();

        float pixelsPerUnit = h / (2f * (camera.Orthographic ? Math.Max(1e-4f, camera.OrthographicSize)
            : MathF.Tan(camera.FieldOfView * MathF.PI / 360f)));
        pass++;
        SetLights(frame);
        SetFog(camera);
        var cull = camera.Orthographic ? (ViewVolume?)null : new ViewVolume(camera, aspect,
            fogRange.Y > fogRange.X ? Math.Min(far, fogRange.Y) : far);
        bool blending = false;
        Rect? scissor = null;
        foreach (var renderer in renderers)
        {
            if (!EngineObject.IsAlive(renderer) || !renderer.IsVisible) continue;
            var clip = frame.ClipOf(renderer);
            if (clip is { } area)
            {
                // Things wholly outside their clip area are not drawn at all (a long list's far items).
                if (area.Width <= 0f || area.Height <= 0f || !Overlaps(WorldBox(frame.WorldMatrixOf(renderer), renderer.LocalBounds), area)) continue;
            }
            if (clip != scissor)
            {
                Flush();
                if (clip is { } c) Scissor(camera, c, viewport);
                else Rlgl.DisableScissorTest();
                scissor = clip;
            }
            if (renderer.IsTransparent && !blending)
            {
                // Transparent things test against the opaque ones but do not hide each other.
                Flush();
                Rlgl.DisableDepthMask();
                blending = true;
            }
            float perUnit = camera.Orthographic ? pixelsPerUnit
                : pixelsPerUnit / Math.Max(1e-3f, camera.WorldToCameraSpace(renderer.Transform.Position).Z);
            try
            {
                switch (renderer)
                {
                    case SpriteRenderer sprite: DrawSprite(sprite); break;
                    case TextMesh text: DrawText(text, perUnit); break;
                    case MeshRenderer mesh:
                        if (cull is { } volume && volume.Excludes(frame.WorldMatrixOf(mesh), mesh.LocalBounds, IsFogged(mesh.SharedMaterial))) break;
                        DrawMesh(frame, mesh);
                        break;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One broken object must not take the frame down; it is reported once and skipped.
                if (failed.Add(renderer)) Log.Error($"Cannot draw {renderer.GameObject.Name} ({renderer.GetType().Name}): {e}");
            }
        }
        Flush();
        if (scissor != null) Rlgl.DisableScissorTest();
        Blend(true);
        Rlgl.EnableDepthMask();
        Figures.EndCamera();
    }

    // The clip area's world box seen through the camera, in the target's pixels, kept inside the viewport.
    static void Scissor(Camera camera, Rect area, (int X, int Y, int W, int H) viewport)
    {
        var a = camera.WorldToScreenPoint(new Vector3(area.X, area.Y, 0f));
        var b = camera.WorldToScreenPoint(new Vector3(area.XMax, area.YMax, 0f));
        int x0 = Math.Max(viewport.X, (int)MathF.Floor(MathF.Min(a.X, b.X)));
        int y0 = Math.Max(viewport.Y, (int)MathF.Floor(MathF.Min(a.Y, b.Y)));
        int x1 = Math.Min(viewport.X + viewport.W, (int)MathF.Ceiling(MathF.Max(a.X, b.X)));
        int y1 = Math.Min(viewport.Y + viewport.H, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y)));
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static Rect WorldBox(Matrix4x4 world, Bounds local)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        var lo = local.Min;
        var hi = local.Max;
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), world);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Sends the quads batched so far.</summary>
    void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Figures.Flushed();
    }

    static bool Overlaps(Rect a, Rect b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;

    bool blended = true;

    // Quads that cover fully are drawn without blending: the result is the same, and software GL then
    // neither reads nor mixes what lies under them. Switching flushes the quads batched so far.
    void Blend(bool on)
    {
        if (blended == on) return;
        Flush();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        blended = on;
    }

    // A clear of the whole target needs no scissor.
    static void Clear(Camera camera, int x, int y, int w, int h, bool whole)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing) return;
        if (!whole)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            var (cr, cg, cb, ca) = camera.BackgroundColor.ToBytes();
            Rlgl.ClearColor(cr, cg, cb, ca);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            glClear(GlDepthBufferBit);
        }
        Rlgl.DisableScissorTest();
    }

    const uint GlDepthBufferBit = 0x100;
    const int CullFrontInGl = 0;
    const int CullBackInGl = 1;

    // rlgl clears colour and depth together; a depth-only clear goes to GL itself.
    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);


    Vector3 lightColour, ambientColour;

    void SetLights(RenderFrame frame)
    {
        Vector3 direction = new(0, -1, 0), colour = Vector3.Zero;
        foreach (var light in frame.Lights)
        {
            if (!EngineObject.IsAlive(light) || !light.IsActiveAndEnabled || light.Type != LightType.Directional) continue;
            if (light.Direction.LengthSquared() > 1e-12f) direction = Vector3.Normalize(light.Direction);
            colour = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            break;
        }
        var a = RenderSettings.AmbientLight;
        lightDirection = direction;
        lightColour = colour;
        ambientColour = new Vector3(a.R, a.G, a.B);
    }


    void SetFog(Camera camera)
    {
        var f = RenderSettings.FogColor;
        // Orthographic views (menus) stay clear of fog.
        fogRange = RenderSettings.Fog && !camera.Orthographic
            ? new Vector2(RenderSettings.FogStartDistance, Math.Max(RenderSettings.FogStartDistance + 0.01f, RenderSettings.FogEndDistance))
            : Vector2.Zero;
        fogColour = new Vector4(f.R, f.G, f.B, f.A);
        eye = camera.Transform.Position;
    }

    // A camera without fog (the menus' showrooms) draws with programs that leave the fog out, not ones
    // that work it out to nothing for every pixel.
    MeshShader ShaderFor(MeshShading shading, bool textured, GlossFeatures gloss = GlossFeatures.None, bool fogged = false)
    {
        int key = ((int)shading << 8) | ((int)gloss << 1) | (textured ? 1 : 0) | (fogged ? 1 << 12 : 0);
        if (!shaders.TryGetValue(key, out var shader)) shaders[key] = shader = new MeshShader(shading, textured, gloss, fogged);
        if (shader.Pass != pass)
        {
            shader.SetLight(lightDirection, lightColour, ambientColour);
            shader.SetView(eye, fogColour, fogRange);
            shader.Pass = pass;
        }
        return shader;
    }

    static Raylib_cs.Color ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    static EngineColor Tint(EngineColor own, EngineMaterial? material) => material is null ? own : own * material.Color;

    void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite;
        if (sprite is null || !EngineObject.IsAlive(sprite.Texture) || StillPainted(sprite.Texture)) return;
        var tex = gpu.Texture(sprite.Texture, out bool bottomUp, out bool opaque);
        var b = sprite.Bounds;
        var uv = sprite.Uv;
        float u0 = uv.X, u1 = uv.Z, v0 = uv.Y, v1 = uv.W;
        if (renderer.FlipX) (u0, u1) = (u1, u0);
        if (renderer.FlipY) (v0, v1) = (v1, v0);
        if (!bottomUp) { v0 = 1 - v0; v1 = 1 - v1; }
        var tint = Tint(renderer.Color, renderer.SharedMaterial);
        // Blended with no coverage, a faded-out sprite leaves the picture as it is.
        if (tint.ToBytes().a == 0) return;
        var world = renderer.Transform.LocalToWorldMatrix;
        if (SpriteShaders.Handles(renderer.SharedMaterial) && spriteShaders.Begin(renderer.SharedMaterial!, new Vector4(u0, v0, u1, v1)))
        {
            Figures.Flushed();
            Quad(tex.Id, world, b.Min.X, b.Min.Y, b.Max.X, b.Max.Y, u0, v0, u1, v1, ToRl(tint));
            SpriteShaders.End();
            Figures.Flushed();
            return;
        }
        // "_ColorAmp" scales the picture's colour (a held button brightens): below 1 the tint darkens
        // it; above, the same quad is added again at the surplus, as a tint cannot pass white.
        float amp = renderer.SharedMaterial is { } m && m.Floats.TryGetValue(ColorAmpProperty, out var a) ? Math.Max(0f, a) : 1f;
        var baseTint = amp < 1f ? new EngineColor(tint.R * amp, tint.G * amp, tint.B * amp, tint.A) : tint;
        var baseColour = ToRl(baseTint);
        Blend(!(opaque && baseColour.A == 255));
        Quad(tex.Id, world, b.Min.X, b.Min.Y, b.Max.X, b.Max.Y, u0, v0, u1, v1, baseColour);
        if (amp <= 1f) return;
        Blend(true);
        float extra = amp - 1f;
        Rlgl.SetBlendMode(BlendMode.Additive);
        Figures.Flushed();
        Quad(tex.Id, world, b.Min.X, b.Min.Y, b.Max.X, b.Max.Y, u0, v0, u1, v1,
            ToRl(new EngineColor(tint.R * extra, tint.G * extra, tint.B * extra, tint.A)));
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Figures.Flushed();
    }

    const string ColorAmpProperty = "_ColorAmp";

    // A picture painted on first use (a window's frame, a panel) would hold the frame for as long as its painting takes:
    // it is painted on a worker and left out of the frames until it is ready, a frame or two later. A frame written
    // to a file waits for it instead, so screenshots show what the player sees once it is there.
    bool StillPainted(Texture texture)
    {
        if (screenshotPath is not null || !gpu.Pending(texture)) return false;
        standIns = true;
        return true;
    }

    void DrawText(TextMesh text, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var own = Tint(text.Color, text.SharedMaterial);
        var colour = ToRl(own);
        // Every glyph and inline picture takes the text's transparency: faded out, it draws nothing.
        if (colour.A == 0) return;
        Blend(true);
        float pixelsPerEm = text.EmSize * Math.Abs(text.Transform.LossyScale.Y) * pixelsPerUnit;
        var font = Fonts.Layout(text, pixelsPerEm, glyphs);
        var atlas = font.Texture;
        var world = text.Transform.LocalToWorldMatrix;
        float iw = 1f / atlas.Width, ih = 1f / atlas.Height;
        foreach (var g in glyphs)
        {
            if (g.Sprite >= 0)
            {
                DrawInlineSprite(text, g, world, own.A);
                continue;
            }
            var c = g.Colour is { } tag ? ToRl(tag * own) : colour;
            Quad(atlas.Id, world, g.X0, g.Y0, g.X1, g.Y1, g.U0 * iw, g.V0 * ih, g.U1 * iw, g.V1 * ih, c);
        }
    }

    // Inline pictures keep their own colours; only the text's transparency applies to them.
    void DrawInlineSprite(TextMesh text, FontCache.GlyphQuad g, Matrix4x4 world, float alpha)
    {
        var sprites = text.InlineSprites;
        if (g.Sprite >= sprites.Length || sprites[g.Sprite] is not { } sprite || !EngineObject.IsAlive(sprite.Texture) || StillPainted(sprite.Texture)) return;
        var tex = gpu.Texture(sprite.Texture, out bool bottomUp);
        var uv = sprite.Uv;
        float v0 = uv.Y, v1 = uv.W;
        if (!bottomUp) { v0 = 1 - v0; v1 = 1 - v1; }
        Quad(tex.Id, world, g.X0, g.Y0, g.X1, g.Y1, uv.X, v0, uv.Z, v1, ToRl(EngineColor.White.WithAlpha(alpha)));
    }

    /// <summary>A textured quad given by its local corners, placed by <paramref name="world"/>.</summary>
    void Quad(uint texture, Matrix4x4 world, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Raylib_cs.Color colour)
    {
        var bl = Vector3.Transform(new Vector3(x0, y0, 0), world);
        var br = Vector3.Transform(new Vector3(x1, y0, 0), world);
        var tr = Vector3.Transform(new Vector3(x1, y1, 0), world);
        var tl = Vector3.Transform(new Vector3(x0, y1, 0), world);
        Figures.Quad(texture, blended, bl, br, tr, tl);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    unsafe void DrawMesh(RenderFrame frame, MeshRenderer renderer)
    {
        var source = renderer.Mesh;
        if (source is null || !EngineObject.IsAlive(source)) return;
        var material = renderer.SharedMaterial;
        // A blended mesh of no opacity (a faded-out effect) changes no pixel: it writes no depth either.
        if (renderer.IsTransparent && material is not null && material.Color.ToBytes().a == 0) return;
        var mesh = gpu.Mesh(source);
        if (mesh is null) return;
        Blend(true);
        Flush();
        var tex = gpu.Texture(material?.MainTexture, out bool bottomUp);
        var colour = material?.Color ?? EngineColor.White;
        meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(colour);
        var scale = material?.MainTextureScale ?? Vector2.One;
        var offset = material?.MainTextureOffset ?? Vector2.Zero;
        bool sky = material is not null && material.ShaderName == "Sky";
        bool unlit = sky || (material is not null && material.ShaderName.Contains("Unlit", StringComparison.OrdinalIgnoreCase));
        var shading = unlit ? MeshShading.Flat : IsGlossy(material) ? MeshShading.Gloss : MeshShading.Lit;
        var surface = shading == MeshShading.Gloss ? Surface(material!, renderer.Matte) : default;
        // A matte copy without a decal needs nothing per pixel: lit at its corners like a plain mesh.
        if (renderer.Matte && shading == MeshShading.Gloss && surface.Features == GlossFeatures.None) shading = MeshShading.Lit;
        // Raylib's white texture stands in for no texture (or one that failed to load): skip sampling it.
        var shader = ShaderFor(shading, tex.Id != GpuResources.White.Id, surface.Features, !sky && fogRange.Y > fogRange.X);
        meshMaterial.Shader = shader.Shader;
        if (shader.Textured) shader.SetTexture(new Vector4(scale.X, scale.Y, offset.X, offset.Y), !bottomUp);
        if (shading == MeshShading.Gloss)
        {
            meshMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = surface.DecalTexture;
            meshMaterial.Maps[(int)MaterialMapIndex.Normal].Texture = surface.EnvTexture;
            shader.SetSurface(surface.Specular, surface.Decal, surface.Env);
        }
        bool cull = material is not null && material.CullBackFaces;
        var world = frame.WorldMatrixOf(renderer);
        if (shading != MeshShading.Flat) shader.SetOneSided(cull);
        if (cull)
        {
            // The engine's front faces run clockwise on screen, GL's counter-clockwise: dropping GL's
            // front faces drops the engine's back ones. A mirrored placement turns the winding round.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(world.GetDeterminant() < 0 ? CullBackInGl : CullFrontInGl);
        }
        RL.DrawMesh(mesh.Value, meshMaterial, Matrix4x4.Transpose(world));
        Figures.Mesh(mesh.Value.TriangleCount);
        if (renderer.IsTransparent) Figures.BlendedMesh(world, renderer.LocalBounds);
        if (cull) Rlgl.DisableBackfaceCulling();
    }

    static bool IsFogged(EngineMaterial? m) => m is null || m.ShaderName != "Sky";

    /// <summary>
    /// What a perspective camera can show: meshes wholly outside its view, or wholly farther than the
    /// fog lets anything through, are not drawn (software GL spends most of a frame on geometry).
    /// </summary>
    readonly struct ViewVolume
    {
        readonly Matrix4x4 view;
        readonly Vector3 eye;
        readonly float tanV, tanH, near, reach;

        public ViewVolume(Camera camera, float aspect, float reach)
        {
            view = camera.WorldToCameraMatrix;
            eye = camera.Transform.Position;
            tanV = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            tanH = tanV * aspect;
            near = camera.NearClipPlane;
            this.reach = reach;
        }

        public bool Excludes(Matrix4x4 world, Bounds local, bool fogged)
        {
            var min = local.Min;
            var max = local.Max;
            bool behind = true, left = true, right = true, above = true, below = true;
            var wmin = new Vector3(float.MaxValue);
            var wmax = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var w = Vector3.Transform(corner, world);
                wmin = Vector3.Min(wmin, w);
                wmax = Vector3.Max(wmax, w);
                var p = Vector3.Transform(w, view);
                if (p.Z > near) behind = false;
                if (p.X > -p.Z * tanH) left = false;
                if (p.X < p.Z * tanH) right = false;
                if (p.Y < p.Z * tanV) above = false;
                if (p.Y > -p.Z * tanV) below = false;
            }
            if (behind || left || right || above || below) return true;
            if (!fogged) return false;
            var nearest = Vector3.Clamp(eye, wmin, wmax);
            return Vector3.Distance(nearest, eye) > reach;
        }
    }

    static bool IsGlossy(EngineMaterial? m) =>
        m is not null && (m.Colors.ContainsKey("_SpecColor") || m.GetTexture("_Decal") is not null
            || m.GetTexture("_EnvSide") is not null || m.GetTexture("_Cube") is not null);

    /// <summary>
    /// The glossy extras a material may ask for by property: "_SpecColor" (with "_Shininess") for a
    /// highlight, "_Decal" tinted by "_DecalColor" over the colour, and a reflection of "_EnvSide" (or
    /// "_Cube") of strength "_Gloss" plus "_EnvSidePow", scrolled by "_EnvTimer".
    /// </summary>
    readonly record struct GlossSurface(GlossFeatures Features, Vector4 Specular, Vector4 Decal, Vector4 Env,
        Raylib_cs.Texture2D DecalTexture, Raylib_cs.Texture2D EnvTexture);

    /// <summary>The glossy extras of <paramref name="material"/>; those that would add nothing (a black
    /// highlight, a clear decal, a reflection of no strength) are left out of the shading, and a matte
    /// renderer takes only the decal.</summary>
    GlossSurface Surface(EngineMaterial material, bool matte = false)
    {
        var features = GlossFeatures.None;
        var specular = Vector4.Zero;
        var decal = Vector4.Zero;
        var env = Vector4.Zero;
        var decalTex = GpuResources.White;
        var envTex = GpuResources.White;
        if (!matte && material.Colors.TryGetValue("_SpecColor", out var sc))
        {
            float shininess = material.Floats.TryGetValue("_Shininess", out var sh) ? sh : 48f;
            specular = new Vector4(sc.R * sc.A, sc.G * sc.A, sc.B * sc.A, Math.Max(1f, shininess));
            if (specular.X > 0 || specular.Y > 0 || specular.Z > 0) features |= GlossFeatures.Highlight;
        }
        if (material.GetTexture("_Decal") is { } dt && EngineObject.IsAlive(dt))
        {
            var dc = material.Colors.TryGetValue("_DecalColor", out var c) ? c : EngineColor.White;
            decal = new Vector4(dc.R, dc.G, dc.B, dc.A);
            if (dc.A > 0)
            {
                decalTex = gpu.Texture(dt, out _);
                features |= GlossFeatures.Decal;
            }
        }
        var picture = material.GetTexture("_EnvSide") ?? material.GetTexture("_Cube");
        if (!matte && picture is not null && EngineObject.IsAlive(picture))
        {
            env = new Vector4(material.GetFloat("_Gloss"), material.GetFloat("_EnvSidePow"), material.GetFloat("_EnvTimer"), 0f);
            if (env.X != 0 || env.Y != 0)
            {
                envTex = gpu.Texture(picture, out _);
                features |= GlossFeatures.Reflection;
            }
        }
        return new GlossSurface(features, specular, decal, env, decalTex, envTex);
    }

    public void Dispose()
    {
        gpu.Dispose();
        Fonts.Dispose();
        if (!ready) return;
        ready = false;
        unsafe
        {
            // Textures belong to the cache and the shader is unloaded below: the material frees only its maps.
            meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuResources.White;
            meshMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
            meshMaterial.Maps[(int)MaterialMapIndex.Normal].Texture = default;
            meshMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        RL.UnloadMaterial(meshMaterial);
        foreach (var shader in shaders.Values) shader.Dispose();
        shaders.Clear();
        spriteShaders.Dispose();
    }
}

