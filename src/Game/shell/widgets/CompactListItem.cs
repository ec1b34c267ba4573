using System.Numerics;
using Dragstrip.Engine;

namespace Dragstrip.Game;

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
    const float Size = 84f;
    const int Order = 30;

    /// <summary>The stock item: a picture on a small tile, pressed as a button; its spacing is the tile and a gap.</summary>
    public static void Register() => Resources.RegisterTemplate(TemplatePath, () =>
    {
        var root = new GameObject("CompactListItem");
        var item = root.AddComponent<CompactListItem>();
        item.width = Size + 12f;
        root.AddComponent<BoxCollider>().Size = new Vector3(Size, Size, 10f);
        var tile = UiBuild.RoundedSprite((int)Size, (int)Size, UiStyle.RadiusMedium, UiStyle.PanelRaised, UiStyle.Night2, UiStyle.Line, 2f, "compact_tile");
        var back = UiBuild.Picture(root.Transform, "Tile", tile, Size, Size, new Vector3(0, 0, 2f), Order);
        var pic = UiBuild.Child(root.Transform, "Pic", new Vector3(0, 0, 1f)).AddComponent<SpriteRenderer>();
        pic.SortingOrder = Order + 1;
        item.pic = pic;
        var button = root.AddComponent<MenuButton>();
        button.control = item;
        button.methodToCall = nameof(PressedAction);
        root.AddComponent<MenuButtonFlash>().sprites = new[] { back };
        return root;
    });

    /// <summary>Shows <paramref name="sprite"/> fitted into the item's tile.</summary>
    public void SetPicture(Sprite? sprite)
    {
        if (pic == null || sprite == null)
            return;
        pic.Sprite = sprite;
        float s = (Size - 16f) / Math.Max(1f, Math.Max(sprite.Size.X, sprite.Size.Y));
        pic.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
