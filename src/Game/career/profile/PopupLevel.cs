using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// The level-up popup: the old and the new level and the premium reward of the level. The menu holds
/// one; <see cref="MenuControl.AwardPendingLevels"/> shows it once per level reached and hands itself
/// over as the close action, so that pending levels follow one another. The reward is credited with
/// the level, before the popup shows: collecting only closes it, and neither the back key nor a game
/// killed while it shows can lose a reward whose level is already saved.
/// </summary>
public class PopupLevel : Behaviour, IEscapeBackable
{
    public int reward;
    public Transform? glow;
    public Transform? levelLabel;
    public TextMesh? oldLevelDisplay, newLevelDisplay, rewardDisplay;
    public Vector3 initialLevelLabelScale = Vector3.One;
    public Transform? buttonGroup;
    public Vector3 initialButtonGroupPos;
    public int shareLevel;

    /// <summary>How far the buttons start below their place; the entry brings them up.</summary>
    public const float ButtonDrop = 200f;

    Action? onCloseAction;
    bool placesKept;

    public void SetActive(bool active) => GameObject.SetActive(active);

    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>Shows <paramref name="level"/> as reached, with the reward of <paramref name="levelData"/>.</summary>
    public void Show(int level, PlayerLevelData? levelData, Action? closeAction)
    {
        SetActive(true);
        KeepPlaces();
        shareLevel = level;
        reward = levelData?.reward ?? 0;
        onCloseAction = closeAction;
        SetText(oldLevelDisplay, (level - 1).ToString(CultureInfo.InvariantCulture));
        SetText(newLevelDisplay, level.ToString(CultureInfo.InvariantCulture));
        SetText(rewardDisplay, "+" + reward.ToString("n0", FormatHelper.numberFormatter));
        EscapeButtonHandler.Deregister(this);
        EscapeButtonHandler.Register(this);
        PlayEntry();
    }

    void KeepPlaces()
    {
        if (placesKept) return;
        placesKept = true;
        if (levelLabel != null) initialLevelLabelScale = levelLabel.LocalScale;
        if (buttonGroup != null) initialButtonGroupPos = buttonGroup.LocalPosition;
    }

    // The entry: the glow spins for as long as the popup shows; the caption pops in and then pulses,
    // the buttons rise into place, with an impact and a fanfare.
    void PlayEntry()
    {
        Tweening.Kill(GameObject);
        if (glow != null)
            glow.RotateBy(new Vector3(0, 0, 360f), 5f).SetEase(Ease.Linear).SetLoops(-1).SetTarget(GameObject);
        if (levelLabel != null) levelLabel.LocalScale = initialLevelLabelScale * 0.2f;
        levelLabel?.ScaleTo(initialLevelLabelScale, 0.3f).SetEase(Ease.OutCubic).SetTarget(GameObject).OnComplete(StartMovingLevelUp);
        if (buttonGroup != null) buttonGroup.LocalPosition = initialButtonGroupPos - new Vector3(0, ButtonDrop, 0);
        Tweening.Delay(0.1f, PlaySound1).SetTarget(GameObject);
        Tweening.Delay(0.35f, PlaySound2).SetTarget(GameObject);
        Tweening.Delay(0.4f, AnimEnded).SetTarget(GameObject);
    }

    /// <summary>The caption pulses for as long as the popup shows.</summary>
    public void StartMovingLevelUp()
    {
        if (levelLabel == null) return;
        Vector3 s = initialLevelLabelScale;
        Tweening.Sequence()
            .Append(levelLabel.ScaleTo(s * 1.1f, 0.25f).SetEase(Ease.OutSine))
            .Append(levelLabel.ScaleTo(s * 0.9f, 0.5f).SetEase(Ease.InOutSine))
            .Append(levelLabel.ScaleTo(s, 0.25f).SetEase(Ease.InSine))
            .SetLoops(-1).SetTarget(GameObject);
    }

    /// <summary>The buttons rise back to their place.</summary>
    public void AnimEnded()
    {
        if (buttonGroup == null) return;
        buttonGroup.MoveLocal(initialButtonGroupPos, 0.5f).SetEase(Ease.OutCubic).SetTarget(GameObject);
        PlaySound3();
    }

    public void PlaySound1() => MenuAudio.instance?.PlayWinImpact();

    public void PlaySound2() => MenuAudio.instance?.PlayGratification();

    public void PlaySound3() => MenuAudio.instance?.PlayWoosh2();

    public void CollectRewardAction()
    {
        if (MenuControl.InputEnabled) CollectReward();
    }

    /// <summary>Takes the reward shown (already in the wallet) and closes.</summary>
    public void CollectReward()
    {
        if (IsShowing) Close();
    }

    /// <summary>Hides the popup and runs the close action of the showing, once.</summary>
    public void Close()
    {
        EscapeButtonHandler.Deregister(this);
        Tweening.Kill(GameObject);
        if (buttonGroup != null) buttonGroup.LocalPosition = initialButtonGroupPos;
        if (levelLabel != null) levelLabel.LocalScale = initialLevelLabelScale;
        SetActive(false);
        Action? action = onCloseAction;
        onCloseAction = null;
        action?.Invoke();
    }

    /// <summary>The back key collects, as the button does.</summary>
    public void EscapeButtonAction()
    {
        if (MenuControl.InputEnabled) CollectReward();
    }

    protected override void OnDestroy() => EscapeButtonHandler.Deregister(this);

    static void SetText(TextMesh? mesh, string text)
    {
        if (mesh == null) return;
        mesh.Text = text;
        mesh.Font?.RequestCharacters(text);
    }
}
