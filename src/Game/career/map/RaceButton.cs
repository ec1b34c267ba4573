namespace Dragstrip.Game.Career;

/// <summary>The start button of the info bar, the daily screen and the quick upgrades: its arrows run while it can be pressed.</summary>
public class RaceButton : MenuButton
{
    public const string AnimationName = "RaceButtonAnim";
    public const float DisabledAlpha = 0.5f;

    public TextMesh? labelDisplay;
    public SpriteRenderer[] arrowRenderers = [];
    public bool buttonEnabled = true;
    public Animation? animator;

    public void SetEnabled(bool enabled)
    {
        buttonEnabled = enabled;
        float a = enabled ? 1f : DisabledAlpha;
        labelDisplay?.SetAlpha(a);
        foreach (var arrow in arrowRenderers) arrow.Color = arrow.Color.WithAlpha(a);
        if (animator == null) return;
        if (enabled)
        {
            animator.Speed = 1f;
            if (!animator.IsPlaying) animator.Play(AnimationName);
        }
        else
        {
            animator.Play(AnimationName);
            animator.Time = 0f;
            animator.Sample();
            animator.Speed = 0f;
        }
    }

    public override bool IsPressValid() => base.IsPressValid() && buttonEnabled;
}
