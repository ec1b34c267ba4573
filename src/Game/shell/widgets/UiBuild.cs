using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>Small builders the menu templates and scenes are put together with.</summary>
public static class UiBuild
{
    /// <summary>Font size of the menus' text meshes; their em height is set through the character size.</summary>
    public const int TextFontSize = 64;

    public static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A sprite stretched over a box of <paramref name="w"/> × <paramref name="h"/> UI units;
    /// the sprite at <paramref name="path"/>, else the one <paramref name="fallback"/> makes.</summary>
    public static SpriteRenderer Picture(Transform parent, string name, string path, Func<Sprite> fallback, float w, float h, Vector3 pos, int order)
    {
        var sprite = Resources.Load<Sprite>(path) ?? fallback();
        return Picture(parent, name, sprite, w, h, pos, order);
    }

    public static SpriteRenderer Picture(Transform parent, string name, Sprite sprite, float w, float h, Vector3 pos, int order)
    {
        var go = Child(parent, name, pos);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        var size = sprite.Size;
        go.Transform.LocalScale = new Vector3(w / Math.Max(size.X, 1e-3f), h / Math.Max(size.Y, 1e-3f), 1f);
        return sr;
    }

    /// <summary>A plain text mesh, centred, <paramref name="em"/> UI units high.</summary>
    public static TextMesh Text(Transform parent, string name, Vector3 pos, float em, Color color, int order)
    {
        var go = Child(parent, name, pos);
        var mesh = go.AddComponent<TextMesh>();
        mesh.FontSize = TextFontSize;
        mesh.CharacterSize = em * 10f / TextFontSize;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.LineSpacing = 1.05f;
        mesh.Color = color;
        mesh.SortingOrder = order;
        return mesh;
    }

    /// <summary>A menu button with the popup buttons' look (Grey, Green or Orange) and its label id, calling
    /// <paramref name="method"/> on <paramref name="target"/> when pressed.</summary>
    public static T LookButton<T>(Transform parent, string name, PopupButton.Variant variant, string labelId, Vector3 pos,
        Behaviour target, string method, int order, float width = PopupTemplates.ButtonWidth) where T : MenuButton, new()
    {
        float height = PopupTemplates.ButtonHeight;
        var go = Child(parent, name, pos);
        go.AddComponent<BoxCollider>().Size = new Vector3(width, height, 10f);
        var (face, light, dark) = UiStyle.ButtonColors((int)variant);
        string path = variant switch
        {
            PopupButton.Variant.Green => PopupTemplates.GreenButtonSpritePath,
            PopupButton.Variant.Orange => PopupTemplates.OrangeButtonSpritePath,
            _ => PopupTemplates.GreyButtonSpritePath,
        };
        var picture = Picture(go.Transform, "Face", path, () => PopupTemplates.FallbackButton((int)width, (int)height, face, light, dark),
            width, height, new Vector3(0, 0, 1), order);
        var flash = go.AddComponent<MenuButtonFlash>();
        flash.sprites = new[] { picture };
        flash.pressedSprites = new[] { Resources.Load<Sprite>(path + MenuButtonFlash.PressedSuffix) };
        var label = RichLabel(go.Transform, "Label", new Vector3(0, 2, 0), UiStyle.ButtonTextSize,
            variant == PopupButton.Variant.Orange ? UiStyle.TextOnAccent : UiStyle.Text, width - 36f, 1, order + 1);
        label.RefreshWithId(labelId);
        var button = go.AddComponent<T>();
        button.control = target;
        button.methodToCall = method;
        return button;
    }

    /// <summary>A rich-text label of a text id, kept inside <paramref name="maxWidth"/> and <paramref name="maxLines"/>.</summary>
    public static TMPStringLabel RichLabel(Transform parent, string name, Vector3 pos, float em, Color color, float maxWidth, int maxLines, int order)
    {
        var mesh = Text(parent, name, pos, em, color, order);
        var go = mesh.GameObject;
        var fit = go.AddComponent<TextFit>();
        fit.maxWidth = maxWidth;
        fit.maxLines = maxLines;
        fit.text = mesh;
        var rich = go.AddComponent<SpritableTextMeshPro>();
        rich.tmPro = mesh;
        var label = go.AddComponent<TMPStringLabel>();
        label.display = rich;
        return label;
    }

    /// <summary>A rounded rectangle filled with a vertical gradient from <paramref name="top"/> to
    /// <paramref name="bottom"/>, edged with <paramref name="rim"/>; edges smoothed over a pixel. It is painted
    /// when first drawn: screens build panels of windows that may never open.</summary>
    public static Texture2D RoundedRect(int w, int h, float radius, Color top, Color bottom, Color rim, float rimWidth)
    {
        var t = Texture2D.Deferred(w, h, () => PaintRounded(w, h, radius, top, bottom, rim, rimWidth), "rounded");
        t.FilterMode = FilterMode.Bilinear;
        return t;
    }

    // RGBA, top row first; the gradient runs from the bottom row (y = 0 counts from the bottom).
    static byte[] PaintRounded(int w, int h, float radius, Color top, Color bottom, Color rim, float rimWidth)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            var fill = Color.Lerp(bottom, top, y / (float)Math.Max(1, h - 1));
            int row = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, radius, w - radius), cy = Math.Clamp(py, radius, h - radius);
                // Distance inside the edge.
                float d = radius - Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy));
                float alpha = Math.Clamp(d + 0.5f, 0f, 1f);
                if (alpha <= 0f) continue;
                float rimMix = Math.Clamp(rimWidth - d + 0.5f, 0f, 1f);
                var c = Color.Lerp(fill, rim, rimMix);
                var (r, g, b, a) = c.WithAlpha(alpha * c.A).ToBytes();
                int i = row + x * 4;
                rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = a;
            }
        }
        return rgba;
    }

    public static Sprite RoundedSprite(int w, int h, float radius, Color top, Color bottom, Color rim, float rimWidth, string name) =>
        Sprite.Create(RoundedRect(w, h, radius, top, bottom, rim, rimWidth), 1f, name);

    /// <summary>A white triangle pointing right, to tint and flip.</summary>
    public static Sprite Arrow(int size)
    {
        var t = new Texture2D(size, size, "arrow");
        const int samples = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / samples) / size, v = (y + (sy + 0.5f) / samples) / size;
                        if (u >= 0.2f && MathF.Abs(v - 0.5f) <= (0.9f - u) * 0.6f)
                            inside++;
                    }
                t.SetPixel(x, y, Color.White.WithAlpha(inside / (float)(samples * samples)));
            }
        t.FilterMode = FilterMode.Bilinear;
        t.Apply();
        return Sprite.Create(t, 1f, "arrow");
    }
}
