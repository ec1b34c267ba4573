using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// Building blocks of the race's screens drawn over everything else (loading screen, finish overlay,
/// pause window): sprites and labels on one layer, in UI units from the screen's centre.
/// </summary>
public static class RaceOverlayArt
{
    /// <summary>The layer the loading screen and the finish overlay draw on, seen only by their own camera.</summary>
    public const int OverlayLayer = 9;

    /// <summary>Wide enough to cover any window shape up to 21:9.</summary>
    public const float CoverWidth = LoaderScene.UiHalfHeight * 2f * 2.4f;
    public const float CoverHeight = LoaderScene.UiHalfHeight * 2f;

    /// <summary>A camera of the overlay's own that draws over the race and the menu.</summary>
    public static Camera Camera(GameObject root, float depth)
    {
        Camera camera = LoaderScene.UiCamera("OverlayCamera", root.Transform, -100f, LoaderScene.BackgroundColor);
        camera.CullingMask = 1 << OverlayLayer;
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.EventMask = 0;
        camera.Depth = depth;
        return camera;
    }

    public static SpriteRenderer Sprite(GameObject parent, string name, string path, Vector2 position, Vector2 scale, Color color, int order, int layer = OverlayLayer)
    {
        var go = Child(parent, name, layer, position);
        go.Transform.LocalScale = new Vector3(scale, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Resources.Load<Sprite>(path);
        sr.Color = color;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>A plain rectangle of <paramref name="size"/> UI units.</summary>
    public static SpriteRenderer Box(GameObject parent, string name, Vector2 position, Vector2 size, Color color, int order, int layer = OverlayLayer) =>
        Sprite(parent, name, UiSprites.WhitePath, position, size, color, order, layer);

    public static TextMesh Text(GameObject parent, string name, string text, Vector2 position, float em, Color color, int order, int layer = OverlayLayer)
    {
        var go = Child(parent, name, layer, position);
        go.Transform.LocalPosition += new Vector3(0, 0, -1f);
        // Children of a scaled box keep their own size.
        Vector3 parentScale = parent.Transform.LocalScale;
        go.Transform.LocalScale = new Vector3(1f / parentScale.X, 1f / parentScale.Y, 1f);
        var mesh = go.AddComponent<TextMesh>();
        mesh.Text = text;
        mesh.FontSize = 64;
        mesh.CharacterSize = em * 10f / mesh.FontSize;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.Color = color;
        mesh.SortingOrder = order;
        return mesh;
    }

    public static StringLabel Label(GameObject parent, string name, string textId, Vector2 position, float em, Color color, int order, int layer = OverlayLayer)
    {
        TextMesh mesh = Text(parent, name, "", position, em, color, order, layer);
        var label = mesh.GameObject.AddComponent<StringLabel>();
        label.display = mesh;
        label.id = textId;
        return label;
    }

    public static GameObject Child(GameObject parent, string name, int layer, Vector2 position)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(position, 0);
        return go;
    }
}
