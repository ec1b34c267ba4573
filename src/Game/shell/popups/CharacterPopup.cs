using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>A popup with a character picture beside its texts.</summary>
public class CharacterPopup : Popup
{
    public static readonly Vector3 PicOffset = new(0, -42, 0);
    public const float PicScale = 1.6f;

    public SpriteRenderer? pic;

    /// <summary>Replaces whatever hangs under the picture holder with the character's big picture.</summary>
    public void SetPic(string spriteName)
    {
        if (pic == null)
            return;
        foreach (var child in pic.Transform.Children.ToArray())
        {
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
        var template = MenuSprites.GetBigCharacterGameObject(spriteName);
        if (template == null)
            return;
        var picture = Instantiate(template, pic.Transform);
        picture.Transform.LocalPosition = PicOffset;
        picture.Transform.LocalScale = new Vector3(PicScale);
        // The picture draws in the holder's place among the popup's layers, not under its dimming.
        foreach (var renderer in picture.GetComponentsInChildren<Renderer>(true))
            renderer.SortingOrder += pic.SortingOrder;
    }

    public void SetPic(Sprite sprite)
    {
        if (pic != null)
            pic.Sprite = sprite;
    }
}
