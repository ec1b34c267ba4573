/*
 * Fills one card of the daily strip from a DailyRaceData and a DailyState. SetDaily writes the
 * day, reward, cost and portrait, then hands the state to RefreshCompletion, which can also be
 * called alone when only the state has changed. Each state it knows becomes one call of Look,
 * which sets mark, portrait, stamp, grey, slot and fuel together so that nothing lingers from the
 * state before. SetAnimatedBusted plays the change to a won day as a tween targeting the card, so
 * both it and RefreshCompletion first kill the card's tweens.
 */
using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// One day's card of the daily screen: the day, the win reward, the fuel cost and the wanted driver's
/// portrait, with a check or cross in its slot and the "busted" stamp over a day won.
/// </summary>
public class DailyListItem : ButtonListItem
{
    public new const string TemplatePath = "Prefabs/DailyListItem";
    public const string DayNameId = "daily_day";
    public const string GrayscaleProperty = "_GrayscaleFactor";
    public static readonly Color InactivePortrait = new(0.255f, 0.255f, 0.255f, 1f);
    public static readonly Color CompletedPortrait = new(1f, 1f, 1f, 0.313f);
    /// <summary>How far the reward moves left for the longest amounts, which then still fit the card.</summary>
    public const float RewardShiftX = -106f;

    public TextMesh? rewardAmountDisplay;
    public GameObject? fuelGroup;
    public TextMesh? fuelDisplay;
    public SpriteRenderer? completionPic;
    public GameObject? completionSlot;
    public Transform? rewardGroup;
    public SpriteRenderer? charPic;
    public SpriteRenderer? rewardIcon;
    public GameObject? bustedObject;
    public SpriteRenderer? bustedPic;
    public TextMesh? bustedText;
    /// <summary>
    /// The stamp's resting scale, copied from the built card. Look returns to it and the animation
    /// multiplies it, so it must be set before either runs.
    /// </summary>
    public Vector3 bustedInitialScale = Vector3.One;
    /// <summary>The portrait's grey amount now.</summary>
    public float grayscale;

    public static DailyListItem? CreateDaily() => CreationHelper.Spawn<DailyListItem>(TemplatePath, Vector3.Zero);

    public void SetDaily(DailyRaceData dailyRace, DailyState state)
    {
        string day = dailyRace.day.ToString(CultureInfo.InvariantCulture);
        nameDisplay?.Refresh(DayNameId, [day]);
        itemId = day;
        type = Type.Daily;

        Reward reward = dailyRace.winReward;
        // Cash wins: a reward with cash above 0 shows only its cash, and anything else shows the
        // premium amount, even when that is 0.
        bool cash = reward.Cash > 0;
        if (rewardIcon != null)
            rewardIcon.Sprite = MenuSprites.GetCurrencySprite(cash ? MenuSprites.CurrencySpriteType.CashColor : MenuSprites.CurrencySpriteType.PremiumColor);
        string amount = (cash ? reward.Cash : reward.PremiumCurrency).ToString("n0", FormatHelper.numberFormatter);
        if (rewardAmountDisplay != null)
        {
            rewardAmountDisplay.Text = amount;
            rewardAmountDisplay.Color = cash ? UiStyle.CurrencyCashText : UiStyle.CurrencyPremiumText;
        }
        if (rewardGroup != null)
        {
            var p = rewardGroup.LocalPosition;
            // The length counts the group separators too. Six characters give (11 - 6) / 10 = 0.5
            // and so x = -53; one character gives 0.
            rewardGroup.LocalPosition = new Vector3(RewardX(amount.Length), p.Y, p.Z);
        }

        if (fuelDisplay != null) fuelDisplay.Text = dailyRace.fuelCost.ToString(CultureInfo.InvariantCulture);
        if (charPic != null)
        {
            var portraits = MenuSprites.Instance.dailyCharacters;
            int index = dailyRace.criminalPicIndex;
            // An index outside the portrait array shows the error sprite instead of throwing.
            charPic.Sprite = index >= 0 && index < portraits.Length ? portraits[index] : MenuSprites.Instance.errorSprite;
        }
        RefreshCompletion(state);
    }

    /// <summary>Short amounts sit at 0, amounts of eleven characters or more at <see cref="RewardShiftX"/>.</summary>
    public static float RewardX(int characters) => MathUtil.Lerp(RewardShiftX, 0f, Math.Clamp((11 - characters) / 10f, 0f, 1f));

    public void RefreshCompletion(DailyState state)
    {
        // A stamp tween still running would go on writing alpha, grey and scale over the look
        // chosen below.
        this.KillTweens();
        switch (state)
        {
            case DailyState.Inactive:
                Look(null, null, InactivePortrait, false, 0f, true, true);
                break;
            // The slot is hidden on a raceable day because DailyPane puts the race button group in
            // its place.
            case DailyState.Active:
                Look(null, null, Color.White, false, 0f, false, true);
                break;
            case DailyState.ActiveFailed:
                Look(MenuSprites.Instance.crossSprite, UiStyle.Danger, Color.White, false, 0f, false, true);
                break;
            case DailyState.Completed:
                Look(MenuSprites.Instance.checkSprite, Color.White, CompletedPortrait, true, 1f, true, false);
                break;
            case DailyState.Failed:
                Look(MenuSprites.Instance.crossSprite, Color.White, Color.White, false, 0f, true, true);
                break;
            // A state not listed only loses its mark; portrait, stamp, grey, slot and fuel stay as
            // they were.
            default:
                SetMark(null, null);
                break;
        }
    }

    void Look(Sprite? mark, Color? markColor, Color portrait, bool stamp, float grey, bool slot, bool fuel)
    {
        SetMark(mark, markColor);
        if (charPic != null) charPic.Color = portrait;
        // An animation cut short can leave the stamp at any alpha and at up to double size, so
        // both are reset even when the stamp is then hidden.
        SetStampAlpha(1f);
        if (bustedObject != null)
        {
            bustedObject.Transform.LocalScale = bustedInitialScale;
            bustedObject.SetActive(stamp);
        }
        SetPicGrayscale(grey);
        completionSlot?.SetActive(slot);
        fuelGroup?.SetActive(fuel);
    }

    void SetMark(Sprite? mark, Color? color)
    {
        if (completionPic == null) return;
        completionPic.Sprite = mark;
        completionPic.GameObject.SetActive(mark != null);
        // A null colour keeps the former tint, which does not show because the callers pass it
        // only with a null mark.
        if (color is { } c) completionPic.Color = c;
    }

    /// <summary>Greys the portrait; 0 gives it its colours back.</summary>
    public void SetPicGrayscale(float value)
    {
        grayscale = value;
        // Amounts within 0.001 of zero are applied as exactly 0, while the field keeps the value
        // as given.
        if (charPic != null) GreySprites.Apply(charPic.Transform, Math.Abs(value) < 1e-3f ? 0f : value, GrayscaleProperty);
    }

    /// <summary>The stamp falls onto the card from double size while the portrait greys.</summary>
    public void SetAnimatedBusted()
    {
        this.KillTweens();
        SetMark(MenuSprites.Instance.checkSprite, Color.White);
        if (charPic != null) charPic.Color = Color.White;
        SetPicGrayscale(0f);
        completionSlot?.SetActive(false);
        fuelGroup?.SetActive(true);
        if (bustedObject == null) return;
        bustedObject.SetActive(true);
        // Alpha 0 and double size are what Anim(0) would give. They are set by hand because the
        // tween waits half a second before its first step.
        SetStampAlpha(0f);
        bustedObject.Transform.LocalScale = bustedInitialScale * 2f;
        Tweening.Value(0f, 1f, 1f, Anim).SetDelay(0.5f).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
        {
            // The callback runs about 1.5 seconds after the start, when the card may already be
            // destroyed.
            if (completionSlot.IsAlive()) completionSlot!.SetActive(true);
        });
    }

    /// <summary>
    /// One step of the stamp's fall: at progress 0.25 the stamp has alpha 0.25 and 1.75 times its
    /// resting scale, and the portrait is a quarter grey.
    /// </summary>
    public void Anim(float progress)
    {
        if (!bustedObject.IsAlive()) return;
        SetStampAlpha(progress);
        SetPicGrayscale(progress);
        bustedObject!.Transform.LocalScale = bustedInitialScale * (2f - progress);
    }

    void SetStampAlpha(float alpha)
    {
        if (bustedPic != null) bustedPic.Color = bustedPic.Color.WithAlpha(alpha);
        bustedText?.SetAlpha(alpha);
    }
}
