/*
 * Builds a pressable list entry and reports its presses. Register ties the two template paths,
 * which Create and CreateFilter spawn from, to Build, which assembles the object and wires its
 * button. The entry is then filled through SetTier or its public fields and given a callback with
 * SetAction. On a press the button calls PressedAction, which hands the current type and itemId to
 * that callback.
 */
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>One entry of a list made of buttons: a name, an icon, and what it stands for.</summary>
public class ButtonListItem : Behaviour
{
    public enum Type
    {
        FilterTier = 0,
        FilterManufacturer = 1,
        Car = 2,
        Upgrade = 3,
        GarageCar = 4,
        Decal = 5,
        Daily = 6,
    }

    public const string TemplatePath = "Prefabs/ButtonListItem";
    public const string FilterTemplatePath = "Prefabs/FilterButtonListItem";

    public MenuButton? button;
    public Type type;
    public string itemId = "";
    public Action<Type, string>? onPressAction;
    public StringLabel? nameDisplay;
    public SpriteRenderer? iconRenderer;
    /// <summary>The icon's box in UI units; any picture is scaled into it.</summary>
    public float iconSize = 72f;

    public static ButtonListItem? Create() => CreationHelper.Spawn<ButtonListItem>(TemplatePath, Vector3.Zero);

    public static ButtonListItem? CreateFilter() => CreationHelper.Spawn<ButtonListItem>(FilterTemplatePath, Vector3.Zero);

    public void SetTier(string tier)
    {
        nameDisplay?.Refresh("dealer_tier", new[] { tier });
        // The prefix is part of the id: tier "3" becomes "T3", and FilterDisplay reads the
        // character after the T for its caption.
        itemId = "T" + tier;
        // Without a sprite for the tier the icon keeps its earlier picture and scale, while the id
        // and type still change.
        if (iconRenderer != null && MenuSprites.GetTierSprite(tier) is { } sprite)
        {
            iconRenderer.Sprite = sprite;
            // Dividing by the longer side keeps the proportions: a 144 by 96 picture in a box of
            // 72 gets 0.5 and shows as 72 by 48.
            float s = iconSize / Math.Max(sprite.Size.X, sprite.Size.Y);
            iconRenderer.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        type = Type.FilterTier;
    }

    /// <summary>The item's button passes its drags to <paramref name="roller"/>, so the list scrolls by its items.</summary>
    public void SetRoller(Roller? roller)
    {
        if (button != null)
            button.roller = roller;
    }

    /// <summary>
    /// Replaces the earlier callback, so an item has one assigned action at a time.
    /// </summary>
    public void SetAction(Action<Type, string> action) => onPressAction = action;

    /// <summary>Called by the item's button by name.</summary>
    public void PressedAction() => onPressAction?.Invoke(type, itemId);

    public static void Register()
    {
        Resources.RegisterTemplate(TemplatePath, () => Build("ButtonListItem", 320f, 96f, 72f));
        Resources.RegisterTemplate(FilterTemplatePath, () => Build("FilterButtonListItem", 240f, 68f, 48f));
    }

    const int Order = 30;

    static GameObject Build(string name, float w, float h, float iconSize)
    {
        var root = new GameObject(name);
        var item = root.AddComponent<ButtonListItem>();
        root.AddComponent<BoxCollider>().Size = new Vector3(w, h, 10f);
        var face = UiBuild.RoundedSprite((int)w, (int)h, UiStyle.RadiusMedium, UiStyle.PanelRaised, UiStyle.Panel, UiStyle.Line, 2f, name);
        var back = UiBuild.Picture(root.Transform, "Face", face, w, h, new Vector3(0, 0, 2), Order);
        // Centres the icon in a square of side h at the left edge: 320 by 96 gives x = -160 + 48 =
        // -112. The name below sits at h / 2, the middle of the width that remains.
        var icon = UiBuild.Child(root.Transform, "Icon", new Vector3(-w / 2f + h / 2f, 0, 1));
        item.iconRenderer = icon.AddComponent<SpriteRenderer>();
        item.iconRenderer.SortingOrder = Order + 1;
        item.iconSize = iconSize;
        var text = UiBuild.Text(root.Transform, "Name", new Vector3(h / 2f, 0, 0), UiStyle.ButtonTextSize, UiStyle.Text, Order + 1);
        item.nameDisplay = text.GameObject.AddComponent<StringLabel>();
        var button = root.AddComponent<MenuButton>();
        button.control = item;
        button.methodToCall = nameof(PressedAction);
        item.button = button;
        root.AddComponent<MenuButtonFlash>().sprites = new[] { back };
        return root;
    }
}
