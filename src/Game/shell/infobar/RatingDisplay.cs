/*
 * Shows one rating, or two side by side, as plain text or with a short pulse. The public setters
 * first call Place to shift the main number and switch the upgrade group, then write the texts
 * through Show or hand over to Animate. Animate keeps its running sequence in seq, so that the
 * next call can stop it.
 */
using System.Globalization;
using System.Numerics;

namespace Menu.PlayerInfo;

/// <summary>The car rating of the stat panels, which pulses and counts up when it changes, optionally
/// beside the rating an upgrade would give.</summary>
public class RatingDisplay : Behaviour
{
    public TextMesh? display;
    public SpriteRenderer? underlay;
    public Transform? displayGroup;
    public Color litColor = Color.White;
    public Sequence? seq;
    public GameObject? upgradeGroup;
    public TextMesh? toDisplay;
    public float upgradePosition;

    public void Set(int rating)
    {
        Place(0f, false);
        Show(display, rating);
    }

    public void Set(int oldRating, int newRating)
    {
        Place(upgradePosition, true);
        Show(display, oldRating);
        Show(toDisplay, newRating);
    }

    public void SetAnimated(int ratingFrom, int ratingTo)
    {
        Place(0f, false);
        Animate(ratingFrom, ratingTo);
    }

    public void SetAnimated(int ratingFrom, int ratingTo, int newRating)
    {
        Place(upgradePosition, true);
        Animate(ratingFrom, ratingTo);
        Show(toDisplay, newRating);
    }

    void Place(float x, bool upgrade)
    {
        if (display != null)
        {
            var p = display.Transform.LocalPosition;
            // Only x changes: 0 centres a lone rating, upgradePosition makes room for the second
            // one.
            display.Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
        upgradeGroup?.SetActive(upgrade);
    }

    static void Show(TextMesh? text, int value)
    {
        if (text != null) text.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A pulse restarted by a newer one from its own start value; the count rounds halves to even.</summary>
    public void Animate(int from, int to)
    {
        // A pulse still running would go on writing the same text, scale and colour as the new
        // one, so it is stopped first.
        if (seq != null && seq.IsActive && seq.IsPlaying) seq.Kill();
        Show(display, from);
        var s = Tweening.Sequence().SetTarget(this);
        if (displayGroup != null)
        {
            s.Insert(0f, displayGroup.ScaleTo(1.3f, 0.2f));
            s.Insert(0.6f, displayGroup.ScaleTo(1f, 0.2f));
        }
        if (underlay != null)
        {
            var u = underlay;
            s.Insert(0f, Tweening.To(() => u.Color, c => u.Color = c, litColor, 0.2f));
            s.Insert(0.6f, Tweening.To(() => u.Color, c => u.Color = c, Color.White, 0.2f));
        }
        s.Insert(0f, Tweening.Value(from, to, 0.3f, v => Show(display, (int)Math.Round(v, MidpointRounding.ToEven))));
        // With a group or an underlay the last tween ends at 0.6 + 0.2 = 0.8 s. With neither, only
        // the 0.3 s count remains and 0.5 s is appended.
        if (s.Duration < 0.8f) s.AppendInterval(0.8f - s.Duration);
        seq = s;
    }
}
