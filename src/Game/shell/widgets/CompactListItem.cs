using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>One item of a <see cref="CompactList"/>: its id, its picture at full strength when highlighted.</summary>
public class CompactListItem : Behaviour
{
    public const float DimmedAlpha = 0.5f;

    public CompactList? control;
    public string itemId = "";
    public SpriteRenderer? pic;
    public float width = 50f;

    public void Setup(CompactList control, string itemId)
    {
        this.control = control;
        this.itemId = itemId;
    }

    public void Toggle(bool itemEnabled) => pic?.SetSpriteAlpha(itemEnabled ? 1f : DimmedAlpha);

    /// <summary>Called by the item's button by name.</summary>
    public void PressedAction() => control?.ItemPressed(itemId);

    public const string TemplatePath = "Prefabs/CompactListItem";
    /// <summary>A wider tile for a car's picture (the dealer's and garage's car markers).</summary>
    public const string CarTemplatePath = "Prefabs/CarListItem";
    const float Size = 84f;
    const int Order = 30;

    /// <summary>The tile's size; a picture is fitted inside it.</summary>
    public float tileWidth = Size;
    public float tileHeight = Size;

    /// <summary>The stock item (a picture on a small square tile) and the car item (a wide one), pressed as buttons; their spacing is the tile and a gap.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(TemplatePath, () => Build("CompactListItem", Size, Size));
        Resources.RegisterTemplate(CarTemplatePath, () => Build("CarListItem", 118f, 70f));
    }

    static GameObject Build(string name, float w, float h)
    {
        var root = new GameObject(name);
        var item = root.AddComponent<CompactListItem>();
        item.width = w + 12f;
        item.tileWidth = w;
        item.tileHeight = h;
        root.AddComponent<BoxCollider>().Size = new Vector3(w, h, 10f);
        var tile = UiBuild.RoundedSprite((int)w, (int)h, UiStyle.RadiusMedium, UiStyle.PanelRaised, UiStyle.Night2, UiStyle.Line, 2f, name + "_tile");
        var back = UiBuild.Picture(root.Transform, "Tile", tile, w, h, new Vector3(0, 0, 2f), Order);
        var pic = UiBuild.Child(root.Transform, "Pic", new Vector3(0, 0, 1f)).AddComponent<SpriteRenderer>();
        pic.SortingOrder = Order + 1;
        item.pic = pic;
        var button = root.AddComponent<MenuButton>();
        button.control = item;
        button.methodToCall = nameof(PressedAction);
        root.AddComponent<MenuButtonFlash>().sprites = new[] { back };
        return root;
    }

    /// <summary>Shows <paramref name="sprite"/> fitted into the item's tile.</summary>
    public void SetPicture(Sprite? sprite)
    {
        if (pic == null || sprite == null)
            return;
        pic.Sprite = sprite;
        float s = Math.Min((tileWidth - 16f) / Math.Max(1f, sprite.Size.X), (tileHeight - 16f) / Math.Max(1f, sprite.Size.Y));
        pic.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
