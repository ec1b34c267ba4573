using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The boot scene: a dark backdrop, the game's name, the current loading line and the boot's progress
/// bar, all under the <see cref="Loader"/>'s object so they stay over the menu while it loads behind
/// them, drawn by a camera of their own on the loading layer.
/// </summary>
public static class LoaderScene
{
    /// <summary>Half the UI camera's height in world units (the screens are laid out on 1024×768).</summary>
    public const float UiHalfHeight = 384f;

    /// <summary>The loading screen's own layer, so neither camera draws the other's objects.</summary>
    public const int LoadingLayer = 8;

    // Layout in UI units, the origin at the centre of the screen, y up.
    public const float TitleY = 70f;
    public const float TitleEm = 96f;
    public const float CaptionY = -8f;
    public const float CaptionEm = 28f;
    public const float BarY = -80f;
    public const float BarWidth = 560f;
    public const float BarHeight = 14f;
    public const float TrackMargin = 4f;

    public static readonly Color BackgroundColor = UiStyle.Night1;
    public static readonly Color TitleColor = UiStyle.Text;
    public static readonly Color CaptionColor = UiStyle.TextDim;
    public static readonly Color TrackColor = Color.FromBytes(0x26, 0x2C, 0x3A);
    public static readonly Color FillColor = UiStyle.Accent;

    public const string TitleText = "DRAGSTRIP";
    /// <summary>The title's face; where it is missing the default font stands in.</summary>
    public const string TitleFont = "DejaVu Sans Bold";

    public static void Build()
    {
        var root = new GameObject("Loader");
        var loader = root.AddComponent<Loader>();

        var camera = UiCamera("LoaderCamera", root.Transform, -100f, BackgroundColor);
        camera.CullingMask = 1 << LoadingLayer;
        camera.EventMask = 0;
        // Drawn after the menu's camera (and under the toast's): the loading screen covers the menu until the boot ends.
        camera.Depth = 90f;

        // Wide enough for any window shape up to 21:9.
        var backdrop = AddSprite(root, "Backdrop", UiSprites.BackdropPath, Color.White, 0, z: 50f);
        backdrop.Transform.LocalScale = new Vector3(UiHalfHeight * 2f * 2.4f, UiHalfHeight * 2f / 256f, 1f);

        AddText(root, "Title", TitleText, TitleY, TitleEm, TitleColor, new Font(TitleFont));
        loader.waitLabel = AddText(root, "WaitLabel", "", CaptionY, CaptionEm, CaptionColor, null);
        loader.koreanLogo = AddText(root, "KoreanLogo", "KR", TitleY + 80f, 24f, UiStyle.AccentLight, null).GameObject;
        loader.japaneseLogo = AddText(root, "JapaneseLogo", "JP", TitleY + 80f, 24f, UiStyle.AccentLight, null).GameObject;
        loader.koreanLogo.SetActive(false);
        loader.japaneseLogo.SetActive(false);

        var bar = new GameObject("ProgressBar");
        bar.Transform.SetParent(root.Transform, false);
        bar.Transform.LocalPosition = new Vector3(0, BarY, 0);
        var trackObject = new GameObject("Track");
        trackObject.Transform.SetParent(bar.Transform, false);
        var track = trackObject.AddComponent<SpriteRenderer>();
        // A pill of the track's own size, so its round ends keep their shape.
        track.Sprite = Sprite.Create(UiSprites.Pill((int)(BarWidth + 2 * TrackMargin), (int)(BarHeight + 2 * TrackMargin)), 1f, "track");
        track.Color = TrackColor;
        track.SortingOrder = 1;
        // The fill grows rightwards from the track's left end (its pivot is at its left edge).
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(bar.Transform, false);
        fill.Transform.LocalPosition = new Vector3(-BarWidth / 2f, 0, -1f);
        fill.Transform.LocalScale = new Vector3(BarWidth, BarHeight, 1f);
        var fillRenderer = fill.AddComponent<SpriteRenderer>();
        fillRenderer.Sprite = new Sprite(Texture2D.WhitePixel(), new Rect(0, 0, 1, 1), new Vector2(0f, 0.5f), 1f, "fill");
        fillRenderer.Color = FillColor;
        fillRenderer.SortingOrder = 2;
        var progress = bar.AddComponent<ProgressBar>();
        progress.mainBar = fill.Transform;
        progress.Init();
        progress.Set(0f);
        loader.bar = progress;

        loader.errorDisplay = BootErrorDisplay.Build(root.Transform);
        SetLayer(root.Transform, LoadingLayer);
    }

    /// <summary>An orthographic camera showing the 1024×768 design's height, looking along +z from <paramref name="z"/>.</summary>
    public static Camera UiCamera(string name, Transform? parent, float z, Color background)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = UiHalfHeight;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 2000f;
        camera.BackgroundColor = background;
        return camera;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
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

    internal static TextMesh AddText(GameObject parent, string name, string text, float y, float em, Color color, Font? font)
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
        return mesh;
    }
}
