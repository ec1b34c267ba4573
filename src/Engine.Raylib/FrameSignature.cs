/*
 * Folds the state a frame is drawn from into one int, so that two frames can be compared without
 * drawing either. Of walks the global render settings, then the frame's lights, cameras, renderers
 * and overlay commands, adding each value to a single HashCode. The helpers take that HashCode by
 * ref and nest: a material or sprite leads on to its textures, and each object starts with its
 * identity. The result depends on the order of the additions, so the same objects listed in
 * another order give another signature. HashCode is seeded at random per process, so signatures
 * compare only within one run and must not be stored.
 */
using System.Runtime.CompilerServices;

namespace Dragstrip.Engine.Raylib;

/// <summary>
/// A hash of everything <see cref="RaylibRenderer"/> reads to draw a frame: the cameras, lights and fog,
/// each gathered renderer with its place, clip area, colours, material, sprite, text or mesh (down to
/// the content versions of textures, meshes and fonts), and the immediate-mode overlay. Two frames
/// with the same signature look the same, so the second need not be drawn. Whatever the renderer
/// comes to read must be added here.
/// </summary>
static class FrameSignature
{
    public static int Of(RenderFrame frame)
    {
        var h = new HashCode();
        h.Add(frame.ScreenWidth);
        h.Add(frame.ScreenHeight);
        // These settings are static, not part of the frame, so the signature holds their values at
        // the moment of the call.
        h.Add(RenderSettings.AmbientLight);
        h.Add(RenderSettings.Fog);
        h.Add(RenderSettings.FogColor);
        h.Add(RenderSettings.FogStartDistance);
        h.Add(RenderSettings.FogEndDistance);
        foreach (var light in frame.Lights)
        {
            Identity(ref h, light);
            // A destroyed light adds only its identity and its properties are not read; losing the
            // other values changes the signature when a light dies. Cameras and renderers follow
            // the same rule.
            if (!EngineObject.IsAlive(light)) continue;
            h.Add(light.IsActiveAndEnabled);
            h.Add(light.Type);
            h.Add(light.Direction);
            h.Add(light.Color);
            h.Add(light.Intensity);
        }
        foreach (var camera in frame.Cameras)
        {
            Identity(ref h, camera);
            if (!EngineObject.IsAlive(camera)) continue;
            h.Add(camera.IsActiveAndEnabled);
            h.Add(camera.PixelRect);
            h.Add(camera.ClearFlags);
            h.Add(camera.BackgroundColor);
            h.Add(camera.CullingMask);
            h.Add(camera.Orthographic);
            h.Add(camera.OrthographicSize);
            h.Add(camera.FieldOfView);
            h.Add(camera.NearClipPlane);
            h.Add(camera.FarClipPlane);
            h.Add(camera.WorldToCameraMatrix);
            h.Add(camera.Transform.Position);
            Texture(ref h, camera.TargetTexture);
        }
        foreach (var renderer in frame.Renderers)
        {
            Identity(ref h, renderer);
            if (!EngineObject.IsAlive(renderer)) continue;
            h.Add(renderer.IsVisible);
            h.Add(renderer.GameObject.Layer);
            h.Add(renderer.SortingOrder);
            h.Add(renderer.IsTransparent);
            h.Add(frame.WorldMatrixOf(renderer));
            h.Add(frame.ClipOf(renderer));
            Material(ref h, renderer.SharedMaterial);
            // Renderers of other kinds add only the common values above.
            switch (renderer)
            {
                case SpriteRenderer sprite:
                    Sprite(ref h, sprite.Sprite);
                    h.Add(sprite.Color);
                    h.Add(sprite.FlipX);
                    h.Add(sprite.FlipY);
                    break;
                case TextMesh text:
                    h.Add(text.Text);
                    Identity(ref h, text.Font);
                    h.Add(text.Font?.Version);
                    h.Add(text.FontSize);
                    h.Add(text.CharacterSize);
                    h.Add(text.Color);
                    h.Add(text.Anchor);
                    h.Add(text.Alignment);
                    h.Add(text.LineSpacing);
                    h.Add(text.RichText);
                    foreach (var inline in text.InlineSprites) Sprite(ref h, inline);
                    break;
                case MeshRenderer mesh:
                    var source = mesh.Mesh;
                    Identity(ref h, source);
                    // A destroyed mesh can still be referenced with its version unchanged, so
                    // being alive is hashed by itself.
                    h.Add(EngineObject.IsAlive(source));
                    h.Add(source?.Version);
                    h.Add(mesh.Matte);
                    break;
            }
        }
        // The immediate-mode overlay: each element is a plain value.
        foreach (var command in frame.GuiCommands) h.Add(command);
        return h.ToHashCode();
    }

    /// <summary>
    /// RuntimeHelpers.GetHashCode ignores overrides of GetHashCode and stays the same for an
    /// object's lifetime, so changing an object's content does not show here; callers add the
    /// content values themselves. Null adds 0, which keeps the slot filled.
    /// </summary>
    static void Identity(ref HashCode h, object? o) => h.Add(o is null ? 0 : RuntimeHelpers.GetHashCode(o));

    static void Texture(ref HashCode h, Texture? texture)
    {
        Identity(ref h, texture);
        if (texture is null) return;
        h.Add(texture.Alive);
        // Pixels changed in place keep the same object, so only the version tells: going from 3 to
        // 4 gives a new signature though the identity is equal.
        h.Add(texture.Version);
        h.Add(texture.Width);
        h.Add(texture.Height);
        h.Add(texture.FilterMode);
        h.Add(texture.WrapMode);
    }

    static void Sprite(ref HashCode h, Sprite? sprite)
    {
        Identity(ref h, sprite);
        if (sprite is null) return;
        Texture(ref h, sprite.Texture);
    }

    static void Material(ref HashCode h, Material? material)
    {
        Identity(ref h, material);
        if (material is null) return;
        h.Add(material.Alive);
        h.Add(material.ShaderName);
        h.Add(material.Color);
        Texture(ref h, material.MainTexture);
        h.Add(material.MainTextureOffset);
        h.Add(material.MainTextureScale);
        h.Add(material.RenderQueue);
        h.Add(material.CullBackFaces);
        // Names are hashed with their values, so swapping the values of two properties counts as a
        // change.
        foreach (var (name, value) in material.Floats) { h.Add(name); h.Add(value); }
        foreach (var (name, value) in material.Colors) { h.Add(name); h.Add(value); }
        foreach (var (name, value) in material.Vectors) { h.Add(name); h.Add(value); }
        // Goes through Texture rather than adding the reference, so new content in a secondary
        // texture also counts.
        foreach (var (name, value) in material.Textures) { h.Add(name); Texture(ref h, value); }
    }
}
