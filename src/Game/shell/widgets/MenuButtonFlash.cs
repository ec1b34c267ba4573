namespace Dragstrip.Game.Shell;

/// <summary>
/// Brightens the button's sprites while it is held. Where a pressed picture is given for a sprite
/// (<see cref="pressedSprites"/>, same index), it is shown while held as well.
/// </summary>
public class MenuButtonFlash : Behaviour
{
    public const string ColorAmpProperty = "_ColorAmp";
    public const float PressedAmp = 1.3f;
    public const string PressedSuffix = "_pressed";

    public SpriteRenderer[] sprites = Array.Empty<SpriteRenderer>();
    public Sprite?[] pressedSprites = Array.Empty<Sprite?>();
    Sprite?[] normalSprites = Array.Empty<Sprite?>();

    public void OnPress()
    {
        SetAmp(PressedAmp);
        normalSprites = sprites.Select(s => s.IsAlive() ? s.Sprite : null).ToArray();
        for (int i = 0; i < sprites.Length && i < pressedSprites.Length; i++)
            if (sprites[i].IsAlive() && pressedSprites[i] != null)
                sprites[i].Sprite = pressedSprites[i];
    }

    public void OnRelease()
    {
        SetAmp(1f);
        for (int i = 0; i < sprites.Length && i < normalSprites.Length; i++)
            if (sprites[i].IsAlive() && normalSprites[i] != null)
                sprites[i].Sprite = normalSprites[i];
    }

    void SetAmp(float amp)
    {
        foreach (var sprite in sprites)
            if (sprite.IsAlive())
                sprite.Material.SetFloat(ColorAmpProperty, amp);
    }
}
