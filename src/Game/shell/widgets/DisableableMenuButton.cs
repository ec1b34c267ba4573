namespace Dragstrip.Game.Shell;

/// <summary>A menu button that can be switched off, optionally fading while off.</summary>
public class DisableableMenuButton : MenuButton
{
    public bool buttonEnabled = true;
    public bool canChangeAlpha;
    public float disabledAlpha = 0.5f;

    public override bool IsPressValid() => base.IsPressValid() && buttonEnabled;

    public void SetEnabled(bool buttonEnabled)
    {
        this.buttonEnabled = buttonEnabled;
        if (canChangeAlpha)
            SetAlpha(buttonEnabled ? 1f : disabledAlpha);
    }

    /// <summary>Sets the alpha of every sprite and text on the button and its active children.</summary>
    public void SetAlpha(float alpha)
    {
        foreach (var sprite in GetComponentsInChildren<SpriteRenderer>())
            sprite.Color = sprite.Color.WithAlpha(alpha);
        foreach (var text in GetComponentsInChildren<TextMesh>())
            text.Color = text.Color.WithAlpha(alpha);
    }
}
