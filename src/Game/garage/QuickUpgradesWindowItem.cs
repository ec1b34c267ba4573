namespace Dragstrip.Game.Garage;

/// <summary>One stage of one upgrade kind in the quick upgrades grid; a tap fits it when it may be fitted.</summary>
public class QuickUpgradesWindowItem : Behaviour
{
    public const float DisabledAlpha = 0.5f;

    public QuickUpgradesWindow? control;
    public SpriteRenderer? pic;
    public TextMesh? stageDisplay;
    public bool clickable = true;
    public UpgradeType type;
    public int level;

    public void Setup(QuickUpgradesWindow control, UpgradeType type, int level)
    {
        this.control = control;
        this.type = type;
        this.level = level;
    }

    public void SetClickable(bool clickable)
    {
        this.clickable = clickable;
        float a = clickable ? 1f : DisabledAlpha;
        if (pic != null) pic.Color = pic.Color.WithAlpha(a);
        stageDisplay?.SetAlpha(a);
    }

    public void ClickAction()
    {
        if (clickable) control?.ItemClicked(type, level);
    }
}
