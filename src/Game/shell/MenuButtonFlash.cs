/*
 * Raises the _ColorAmp value on the material of each live sprite to 1.3 on press and puts it back
 * to 1 on release.
 */
using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>Brightens the button's sprites while it is held.</summary>
public class MenuButtonFlash : Behaviour
{
    public const string ColorAmpProperty = "_ColorAmp";
    public const float PressedAmp = 1.3f;

    public SpriteRenderer[] sprites = Array.Empty<SpriteRenderer>();

    public void OnPress() => SetAmp(PressedAmp);

    public void OnRelease() => SetAmp(1f);

    void SetAmp(float amp)
    {
        // Sprites destroyed in the meantime are skipped.
        foreach (var sprite in sprites)
            if (sprite.IsAlive())
                sprite.Material.SetFloat(ColorAmpProperty, amp);
    }
}
