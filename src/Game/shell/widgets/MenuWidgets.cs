/*
 * Builds menu pieces in code: each method creates a child object under the given parent, adds its
 * renderer or text, and returns the part a caller is likely to adjust further. Button and Mark are
 * assembled from the simpler methods, so a change to Panel, Label or Text shows in them too.
 * Nothing is kept between calls; layering comes from the sorting orders passed in, with small z
 * offsets for nested parts.
 */
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>The menu scene's building blocks: panels, labels and buttons drawn in the menu's look.</summary>
public static class MenuWidgets
{
    public static GameObject Child(Transform parent, string name, Vector3 pos) => UiBuild.Child(parent, name, pos);

    public static SpriteRenderer Panel(Transform parent, string name, Vector3 pos, float w, float h, float radius,
        Color top, Color bottom, Color rim, int order, float rimWidth = 2f)
    {
        var go = Child(parent, name, pos);
        var sr = go.AddComponent<SpriteRenderer>();
        // The picture is drawn at whole pixels, one per unit, so fractions are cut off: a width of
        // 120.7 gives 120.
        sr.Sprite = Sprite.Create(UiBuild.RoundedRect((int)w, (int)h, radius, top, bottom, rim, rimWidth), 1f, name);
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>A solid block of colour, <paramref name="w"/> by <paramref name="h"/> units, pivot as given.</summary>
    public static SpriteRenderer Block(Transform parent, string name, Vector3 pos, float w, float h, Color color, int order, Vector2? pivot = null)
    {
        var go = Child(parent, name, pos);
        // A single white pixel is stretched to size by scale, so anything parented to the block is
        // stretched as well.
        go.Transform.LocalScale = new Vector3(w, h, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(Texture2D.WhitePixel(), new Rect(0, 0, 1, 1), pivot ?? new Vector2(0.5f, 0.5f), 1f, "block");
        sr.Color = color;
        sr.SortingOrder = order;
        return sr;
    }

    public static TextMesh Text(Transform parent, string name, Vector3 pos, string text, float em, Color color, int order,
        TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var mesh = UiBuild.Text(parent, name, pos, em, color, order);
        mesh.Text = text;
        mesh.Anchor = anchor;
        // Alignment follows the anchor's side, so several lines share the edge the text hangs
        // from; centre anchors fall through to Center.
        mesh.Alignment = anchor is TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft ? TextAlignment.Left
            : anchor is TextAnchor.MiddleRight or TextAnchor.UpperRight or TextAnchor.LowerRight ? TextAlignment.Right : TextAlignment.Center;
        return mesh;
    }

    /// <summary>A text looked up by id in the current language, shrunk to fit <paramref name="maxWidth"/>.</summary>
    public static TMPStringLabel Label(Transform parent, string name, Vector3 pos, string id, float em, Color color, int order,
        float maxWidth, int maxLines = 1)
    {
        var label = UiBuild.RichLabel(parent, name, pos, em, color, maxWidth, maxLines, order);
        label.SetId(id);
        return label;
    }

    /// <summary>A menu button: a rounded face, its label, a collider the touch ray hits, and the call of
    /// <paramref name="method"/> on <paramref name="control"/> when pressed.</summary>
    public static MenuButton Button(Transform parent, string name, Vector3 pos, float w, float h, string labelId,
        (Color face, Color light, Color dark) colors, Behaviour control, string method, float em = UiStyle.ButtonTextSize, int order = 10,
        int labelLines = 1)
    {
        var go = Child(parent, name, pos);
        // The face takes the given order, its shadow one below and its label two above, which
        // leaves order + 1 free between face and label.
        var face = Panel(go.Transform, "Face", Vector3.Zero, w, h, UiStyle.RadiusMedium,
            Color.Lerp(colors.face, colors.light, 0.35f), colors.face, colors.dark, order, 3f);
        // One colour for top, bottom and rim, with no rim width, gives a flat silhouette of the
        // face.
        Panel(go.Transform, "Shadow", new Vector3(0, -UiStyle.ShadowOffset.Y, 1f), w, h, UiStyle.RadiusMedium,
            UiStyle.ShadowColor, UiStyle.ShadowColor, UiStyle.ShadowColor, order - 1, 0f);
        // An empty id leaves the button without a label object.
        if (labelId.Length > 0)
        {
            var textColor = colors.face == UiStyle.Accent ? UiStyle.TextOnAccent : UiStyle.Text;
            var label = Label(go.Transform, "Label", new Vector3(0, 0, -1f), labelId, em, textColor, order + 2, w - 24f, labelLines);
            // Relies on the label carrying a TextFit, or this line throws. With the width limit
            // above, a 200 by 60 button gives its text 176 by 48.
            label.GetComponent<TextFit>()!.maxHeight = h - 12f;
        }
        // The touch area matches the face, not the shadow that sticks out from it.
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(w, h, 10f);
        var button = go.AddComponent<MenuButton>();
        button.control = control;
        // The target is a name in a string, unchecked by the compiler: renaming the method on the
        // control means changing the callers' strings too.
        button.methodToCall = method;
        var flash = go.AddComponent<MenuButtonFlash>();
        // Only the face brightens on a press; with no pressed pictures set, its sprite stays the
        // same.
        flash.sprites = [face];
        return button;
    }

    /// <summary>The small round badge that flags something new on a button.</summary>
    public static GameObject Mark(Transform parent, string name, Vector3 pos)
    {
        // A radius of half the 26-unit side makes the square a circle. Orders 14 and 15 put it
        // above a default button, whose label is at 12.
        var mark = Panel(parent, name, pos, 26, 26, 13f, UiStyle.Danger, UiStyle.DangerDark, UiStyle.Text, 14, 2f);
        Text(mark.Transform, "Bang", new Vector3(0, 1, -1), "!", 18f, UiStyle.Text, 15);
        return mark.GameObject;
    }
}
