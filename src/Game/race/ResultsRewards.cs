using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>One row of the reward breakdown: a caption, an amount counted up and its currency's picture.</summary>
public class ResultsReward : Behaviour
{
    public TextMesh? amountDisplay;
    public SpriteRenderer? currencyIcon;
    /// <summary>What slides in from the right as the row rolls in.</summary>
    public Transform? rollGroup;
    public float animTime = 1f;
    public float posOffset = 600f;
    public float currentCount;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void Show() => SetActive(true);

    public void SetCurrency(CurrencyType type)
    {
        if (currencyIcon != null && MenuSprites.GetCurrencySprite(type) is { } sprite) currencyIcon.Sprite = sprite;
        if (amountDisplay != null) amountDisplay.Color = MenuSprites.GetCurrencyColor(type);
    }

    public void Set(int reward) => UpdateCount(reward);

    public void UpdateCount(float value)
    {
        currentCount = value;
        RefreshText();
    }

    public void RefreshText()
    {
        if (amountDisplay != null) amountDisplay.Text = ((int)currentCount).ToString("n0", FormatHelper.numberFormatter);
    }

    /// <summary>
    /// The row rolls in after <paramref name="delay"/>: the coin rolls from the right into its place,
    /// turning three times, the amount counts up to <paramref name="reward"/> behind it and pulses.
    /// </summary>
    public void SetAnimated(int reward, float delay)
    {
        Show();
        Tweening.Kill(GameObject, complete: true);
        if (rollGroup != null)
        {
            Vector3 place = rollGroup.LocalPosition;
            rollGroup.LocalPosition = place + new Vector3(posOffset, 0, 0);
            rollGroup.MoveLocal(place, animTime).SetDelay(delay).SetEase(Ease.OutCubic).SetTarget(GameObject);
        }
        if (currencyIcon != null)
        {
            Transform coin = currencyIcon.Transform;
            Quaternion upright = coin.LocalRotation;
            coin.RotateBy(new Vector3(0, 0, 1080f), animTime).SetDelay(delay).SetEase(Ease.OutCubic).SetTarget(GameObject)
                .OnComplete(() => coin.LocalRotation = upright);
        }
        UpdateCount(0);
        float countTime = Math.Max(0.1f, animTime - 0.5f);
        Tweening.Value(0f, reward, countTime, UpdateCount).SetDelay(delay + 0.5f).SetTarget(GameObject)
            .OnComplete(() => UpdateCount(reward));
        if (amountDisplay != null)
        {
            Transform label = amountDisplay.Transform;
            Vector3 scale = label.LocalScale;
            Tweening.Sequence()
                .AppendInterval(delay + 0.5f)
                .Append(label.ScaleTo(scale * 1.5f, 0.75f * countTime))
                .Append(label.ScaleTo(scale, 0.25f * countTime))
                .SetTarget(GameObject);
        }
    }

    public void ForceFinish() => Tweening.Kill(GameObject, complete: true);
}

/// <summary>
/// The reward breakdown of the results screen: the race's reward, the perfect-shift and perfect-start
/// bonuses, the decal bonus (the bet for a versus race), and the totals of cash and premium currency.
/// </summary>
public class ResultsRewards : Behaviour
{
    public ResultsReward? raceFinish, idealShifts, idealStart, bonusDecal, bet;
    public ResultsReward? totalCash, totalPremium, totalVersus;
    public GameObject? totalLabel;
    public Reward totalRewardTemp;
    public float waitTime;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void SetAnimated(CurrencyType currencyType, int raceFinishAmount, int idealShiftsAmount, int idealStartAmount,
        int bonusDecalAmount, int betAmount, Reward totalReward, float delay)
    {
        SetActive(true);
        foreach (ResultsReward? row in new[] { raceFinish, idealShifts, idealStart, bonusDecal, bet }) row?.SetCurrency(currencyType);
        raceFinish?.SetAnimated(raceFinishAmount, delay);
        idealShifts?.SetAnimated(idealShiftsAmount, delay + 0.1f);
        idealStart?.SetAnimated(idealStartAmount, delay + 0.2f);
        bool cash = currencyType == CurrencyType.Cash;
        bonusDecal?.SetActive(cash);
        bet?.SetActive(!cash);
        if (cash) bonusDecal?.SetAnimated(bonusDecalAmount, delay + 0.3f);
        else bet?.SetAnimated(betAmount, delay + 0.3f);

        totalRewardTemp = totalReward;
        waitTime = delay;
        // A total of no cash with premium or versus coins shows only those; one of nothing shows 0 cash. A versus
        // race's coins are its total: a "0 cash" there would hide what was won.
        bool showVersus = totalReward.VersusCurrency > 0;
        bool showCash = !(totalReward.Cash <= 0 && (totalReward.PremiumCurrency != 0 || showVersus));
        totalCash?.SetActive(showCash);
        if (showCash) totalCash?.SetAnimated(totalReward.Cash, delay + 0.7f);
        totalPremium?.SetActive(totalReward.PremiumCurrency > 0);
        if (totalReward.PremiumCurrency > 0) totalPremium?.SetAnimated(totalReward.PremiumCurrency, delay + 0.8f);
        totalVersus?.SetActive(showVersus);
        if (showVersus) totalVersus?.SetAnimated(totalReward.VersusCurrency, delay + 0.7f);

        totalLabel?.SetActive(false);
        Invoke(nameof(PlaySound), delay + 0.7f);
        Invoke(nameof(ShowTotalLabel), delay + 1.0f);
    }

    public void PlaySound() => MenuAudio.instance?.PlayResultsRoll();

    public void ShowTotalLabel() => totalLabel?.SetActive(true);

    /// <summary>Every row at its final amount and the caption shown, at once.</summary>
    public void ForceFinish()
    {
        CancelInvoke();
        foreach (ResultsReward? row in new[] { raceFinish, idealShifts, idealStart, bonusDecal, bet, totalCash, totalPremium, totalVersus })
            row?.ForceFinish();
        ShowTotalLabel();
    }
}
