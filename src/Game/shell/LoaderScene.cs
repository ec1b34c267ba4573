using System.Collections;
using System.Numerics;
using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// The loading screen shown at start: a dark backdrop, the game's name, a caption and a bar that
/// fills over <see cref="FillSeconds"/>. It is built from the engine's own components; the bar is
/// moved by a routine on the UI camera.
/// </summary>
public static class LoaderScene
{
    /// <summary>Half the UI camera's height in world units (the screens are laid out on 1024×768).</summary>
    public const float UiHalfHeight = 384f;
    public const float FillSeconds = 3f;

    // Layout in UI units, the origin at the centre of the screen, y up.
    public const float TitleY = 70f;
    public const float TitleEm = 96f;
    public const float CaptionY = -8f;
    public const float CaptionEm = 28f;
    public const float BarY = -80f;
    public const float BarWidth = 560f;
    public const float BarHeight = 14f;

    public static readonly Color BackgroundColor = Color.FromBytes(0x10, 0x13, 0x1A);
    public static readonly Color TitleColor = Color.FromBytes(0xF2, 0xF4, 0xF8);
    public static readonly Color CaptionColor = Color.FromBytes(0x8A, 0x93, 0xA6);
    public static readonly Color TrackColor = Color.FromBytes(0x26, 0x2C, 0x3A);
    public static readonly Color FillColor = Color.FromBytes(0xFF, 0x6A, 0x1A);

    public const string TitleText = "DRAGSTRIP";
    /// <summary>The title's face; where it is missing the default font stands in.</summary>
    public const string TitleFont = "DejaVu Sans Bold";
    public const string CaptionText = "Loading";

    public static void Build()
    {
        var cameraObject = new GameObject("UICamera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -100);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = UiHalfHeight;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 1000f;
        camera.BackgroundColor = BackgroundColor;

        var root = new GameObject("LoaderScreen");

        // Wide enough for any window shape up to 21:9.
        var backdrop = AddSprite(root, "Backdrop", UiSprites.BackdropPath, Color.White, 0, z: 50f);
        backdrop.Transform.LocalScale = new Vector3(UiHalfHeight * 2f * 2.4f, UiHalfHeight * 2f / 256f, 1f);

        AddText(root, "Title", TitleText, TitleY, TitleEm, TitleColor, new Font(TitleFont));
        AddText(root, "Caption", CaptionText, CaptionY, CaptionEm, CaptionColor, null);

        var bar = new GameObject("ProgressBar");
        bar.Transform.SetParent(root.Transform, false);
        bar.Transform.LocalPosition = new Vector3(0, BarY, 0);
        var track = new Pill(bar, "Track", TrackColor, 1);
        track.SetSpan(-BarWidth / 2f, BarWidth / 2f);
        var fill = new Pill(bar, "Fill", FillColor, 2);
        fill.SetSpan(-BarWidth / 2f, -BarWidth / 2f);
        camera.StartCoroutine(Fill(fill));
    }

    static IEnumerator Fill(Pill fill)
    {
        float elapsed = 0f;
        while (elapsed < FillSeconds)
        {
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / FillSeconds, 0f, 1f);
            // Ease out: quick at first, settling at the end.
            float eased = 1f - (1f - t) * (1f - t);
            fill.SetSpan(-BarWidth / 2f, -BarWidth / 2f + BarWidth * eased);
            yield return null;
        }
        fill.SetSpan(-BarWidth / 2f, BarWidth / 2f);
    }

    static SpriteRenderer AddSprite(GameObject parent, string name, string spritePath, Color color, int order, float z = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Resources.Load<Sprite>(spritePath);
        sr.Color = color;
        sr.SortingOrder = order;
        return sr;
    }

    static void AddText(GameObject parent, string name, string text, float y, float em, Color color, Font? font)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, y, 0);
        var mesh = go.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.Font = font;
        mesh.FontSize = 64;
        mesh.CharacterSize = em * 10f / mesh.FontSize;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.Color = color;
        mesh.SortingOrder = 3;
    }

    /// <summary>
    /// A bar with round ends between two x positions: two end caps cut from the pill texture and a
    /// stretched middle, so the ends keep their shape at any length.
    /// </summary>
    sealed class Pill
    {
        readonly SpriteRenderer left, middle, right;
        readonly float cap;

        public Pill(GameObject parent, string name, Color color, int order)
        {
            var pill = Resources.Load<Sprite>(UiSprites.PillPath)!;
            float ppu = UiSprites.PillHeight / BarHeight;
            float r = UiSprites.PillHeight / 2f;
            var tex = pill.Texture;
            cap = r / ppu;
            left = Part(parent, name + "Left", new Sprite(tex, new Rect(0, 0, r, UiSprites.PillHeight), new Vector2(1f, 0.5f), ppu), color, order);
            middle = Part(parent, name + "Middle", new Sprite(tex, new Rect(r, 0, 1, UiSprites.PillHeight), new Vector2(0f, 0.5f), ppu), color, order);
            right = Part(parent, name + "Right", new Sprite(tex, new Rect(tex.Width - r, 0, r, UiSprites.PillHeight), new Vector2(0f, 0.5f), ppu), color, order);
        }

        static SpriteRenderer Part(GameObject parent, string name, Sprite sprite, Color color, int order)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent.Transform, false);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.Color = color;
            sr.SortingOrder = order;
            return sr;
        }

        /// <summary>Covers x from <paramref name="from"/> to <paramref name="to"/>; shorter than the two caps it hides.</summary>
        public void SetSpan(float from, float to)
        {
            float length = to - from;
            bool visible = length >= 2f * cap;
            left.Enabled = middle.Enabled = right.Enabled = visible;
            if (!visible) return;
            left.Transform.LocalPosition = new Vector3(from + cap, 0, 0);
            middle.Transform.LocalPosition = new Vector3(from + cap, 0, 0);
            middle.Transform.LocalScale = new Vector3(Math.Max(0f, length - 2f * cap) * (UiSprites.PillHeight / BarHeight), 1f, 1f);
            right.Transform.LocalPosition = new Vector3(to - cap, 0, 0);
        }
    }
}
