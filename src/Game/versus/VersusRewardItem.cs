/*
 * Shows one step of the streak as a cash figure with a check mark and a padlock. Set jumps to a
 * fixed state, while the two animations fade one sprite each; all three first stop the fade left
 * running.
 */
using System.Globalization;

namespace Dragstrip.Game.Versus;

/// <summary>One card of the streak row: the cash it pays, a check mark once paid, a padlock while ahead.</summary>
public class VersusRewardItem : Behaviour
{
    public SpriteRenderer? checkmark;
    public SpriteRenderer? padlock;
    public TextMesh? rewardDisplay;
    /// <summary>
    /// One slot serves both animations, so starting either cuts off the other.
    /// </summary>
    public Tween? tweener;

    public void Set(bool finished, bool locked, int reward)
    {
        StopFade();
        Show(checkmark, finished, 1f);
        Show(padlock, locked, 1f);
        MapTexts.Set(rewardDisplay, reward.ToString(CultureInfo.InvariantCulture));
    }

    public void AnimateShowCheckmark(float duration)
    {
        StopFade();
        if (checkmark == null) return;
        Show(checkmark, true, 0f);
        tweener = checkmark.Fade(1f, duration);
    }

    /// <summary>The padlock fades out and stays, invisible.</summary>
    public void AnimateHidePadlock(float duration)
    {
        StopFade();
        if (padlock == null) return;
        Show(padlock, true, 1f);
        tweener = padlock.Fade(0f, duration);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    void StopFade()
    {
        tweener?.Kill();
        tweener = null;
    }

    /// <summary>
    /// Alpha is set along with the active state because a padlock that has faded out is still
    /// active at alpha 0.
    /// </summary>
    static void Show(SpriteRenderer? sprite, bool shown, float alpha)
    {
        if (sprite == null) return;
        sprite.GameObject.SetActive(shown);
        sprite.Color = sprite.Color.WithAlpha(alpha);
    }
}
