using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Versus;

/// <summary>
/// The streak panel of the versus screen: the tier's step of its daily win streak out of the maximum, a bar,
/// the time left in the streak day, and a row of reward cards (paid ones checked, later ones locked, the
/// current one enlarged) that slides so the current card stays in view. A payout checks the paid card,
/// slides the row on by one and unlocks the next.
/// </summary>
public class VersusStreakDisplay : Behaviour
{
    public const string EndsInTextId = "ends_in_vs";
    public const float SlideSeconds = 0.5f;

    public TextMesh? streakTimeDisplay;
    public TextMesh? streakDisplay;
    public ProgressBar? streakProgressBar;
    public readonly List<VersusRewardItem> rewardItems = new();
    public Transform? rewardItemsParent;
    public Func<Transform, VersusRewardItem>? rewardItemPrefab;
    public float rewardItemWidth = 170f;
    public float rewardItemStartX;
    public float currentItemScale = 1.4f;
    public Sequence? seq;

    public void Init()
    {
        streakProgressBar?.Init();
        if (rewardItemsParent != null) rewardItemStartX = rewardItemsParent.LocalPosition.X;
    }

    public void RefreshForTier(int tier)
    {
        VersusManager manager = VersusManager.Instance;
        int step = manager.GetStreakStep(tier);
        int max = manager.GetStreakMax(tier);
        MapTexts.Set(streakDisplay, step.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture));
        streakProgressBar?.Set(max > 0 ? step / (float)max : 0f);
        StartTimeCounter();
        RefreshRewards(step, manager.GetStreakData(tier));
    }

    public void RefreshRewards(int step, VersusStreakData? streakData)
    {
        StopAnim();
        int[] rewards = streakData?.rewards ?? [];
        int n = rewards.Length;
        CreateRewardItems(n);
        // A tier without a streak row has no cards to lay out.
        if (n == 0)
        {
            SetHolderX(rewardItemStartX);
            return;
        }
        int a = Math.Clamp(step, 0, n - 1);
        for (int i = 0; i < n; i++)
        {
            VersusRewardItem item = rewardItems[i];
            item.Set(step >= n || i < a, i > a, rewards[i]);
            item.Transform.LocalScale = new Vector3(i == a ? currentItemScale : 1f);
        }
        SetHolderX(rewardItemStartX + GetRewardPositionOffset(a, n));
    }

    public void CreateRewardItems(int totalItems)
    {
        while (rewardItems.Count < totalItems && rewardItemPrefab != null && rewardItemsParent != null)
        {
            VersusRewardItem item = rewardItemPrefab(rewardItemsParent);
            item.Transform.LocalPosition = new Vector3(rewardItems.Count * rewardItemWidth, 0, 0);
            rewardItems.Add(item);
        }
        for (int i = 0; i < rewardItems.Count; i++) rewardItems[i].SetActive(i < totalItems);
    }

    /// <summary>Where the row stands for the current card <paramref name="step"/>: the first two cards keep to the left, the last three to the right.</summary>
    public float GetRewardPositionOffset(int step, int stepCount)
    {
        if (step < 2) return (2 - step) * rewardItemWidth;
        if (step > stepCount - 4) return -(step - (stepCount - 4)) * rewardItemWidth;
        return 0f;
    }

    /// <summary>The payout of step <paramref name="currentStep"/>: its card is checked; with a card after it the row slides on and that card unlocks, then the panel is drawn for the new step.</summary>
    public void AnimateForNext(int tier, int currentStep, int maxStep)
    {
        StopAnim();
        if (currentStep < 0 || currentStep >= rewardItems.Count) return;
        VersusRewardItem card = rewardItems[currentStep];
        VersusRewardItem? next = currentStep + 1 <= maxStep && currentStep + 1 < rewardItems.Count ? rewardItems[currentStep + 1] : null;
        card.AnimateShowCheckmark(SlideSeconds);
        if (next == null || rewardItemsParent == null) return;
        Transform holder = rewardItemsParent;
        float from = holder.LocalPosition.X;
        seq = Tweening.Sequence()
            .AppendInterval(SlideSeconds)
            .Append(card.Transform.ScaleTo(1f, SlideSeconds))
            .Join(holder.MoveLocalX(from - rewardItemWidth, SlideSeconds))
            .AppendCallback(() => next.AnimateHidePadlock(SlideSeconds))
            .Append(Tweening.Value(0f, 1f, SlideSeconds, t => next.Transform.LocalScale = new Vector3(1f + (currentItemScale - 1f) * OutBack(t)))
                .SetEase(Ease.Linear).SetTarget(next.Transform))
            .AppendCallback(() => RefreshForTier(tier));
        seq.SetTarget(this);
    }

    // Overshoots a little past the end and settles back, as a card popping into place.
    static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    public void StopAnim()
    {
        seq?.Kill();
        seq = null;
    }

    public void StartTimeCounter()
    {
        RefreshTime();
        CancelInvoke(nameof(RefreshTime));
        InvokeRepeating(nameof(RefreshTime), 0.9f, 1f);
    }

    public void RefreshTime() =>
        MapTexts.Set(streakTimeDisplay, StringManager.Get(EndsInTextId) + " " + FormatHelper.FormatSeconds(VersusManager.Instance.DailyStreakRemainingSeconds));

    void SetHolderX(float x)
    {
        if (rewardItemsParent == null) return;
        Vector3 p = rewardItemsParent.LocalPosition;
        rewardItemsParent.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    protected override void OnDestroy() => StopAnim();
}
