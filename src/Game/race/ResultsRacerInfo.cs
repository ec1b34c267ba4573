using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// One racer's result panel on the results screen: name, car, rating and tier, the total time counted
/// up, finish speed, 0-60 and 0-100 times and the winner or loser plate, with an entry animation.
/// </summary>
public class ResultsRacerInfo : Behaviour
{
    /// <summary>What a racer's speed mark shows when the speed was never reached.</summary>
    public const string NoTimeText = "--.---";

    public TextMesh? nameDisplay, carNameDisplay, ratingDisplay;
    public TextMesh? totalTimeDisplay, finishSpeedDisplay, timeTo60Display, timeTo100Display;
    /// <summary>The tag beside the name on the daily chain (police, wanted) and against a boss.</summary>
    public TMPStringLabel? roleTag;
    public SpriteRenderer? resultPlate;
    public TMPStringLabel? resultLabel;
    public Color winnerPlateColor = UiStyle.Go, loserPlateColor = UiStyle.NeutralDark;
    public Transform? timeGroup, statsGroup, resultGroup;
    public Vector3 timeGroupInitialPosition, statsGroupInitialPosition, resultGroupInitialScale = Vector3.One;
    public int totalTime;
    public bool initialized;
    public bool hasRole;

    public void Init()
    {
        if (initialized) return;
        if (timeGroup != null) timeGroupInitialPosition = timeGroup.LocalPosition;
        if (statsGroup != null) statsGroupInitialPosition = statsGroup.LocalPosition;
        if (resultGroup != null) resultGroupInitialScale = resultGroup.LocalScale;
        initialized = true;
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void SetRacer(string name, string carName, int rating, int tier)
    {
        SetText(nameDisplay, name);
        SetText(carNameDisplay, carName);
        SetText(ratingDisplay, StringManager.Get("results_rating", [Invariant(rating)]) + "   " + StringManager.Get("dealer_tier", [Invariant(tier)]));
        hasRole = false;
        roleTag?.GameObject.SetActive(false);
    }

    public void SetPolice() => SetRole("results_police", UiStyle.Police);

    public void SetCriminal(int index) => SetRole("results_wanted", UiStyle.Danger);

    public void SetBoss(string? picId) => SetRole("results_boss", UiStyle.Gold);

    /// <summary>The rival of a versus race: another player's replay.</summary>
    public void SetVersus() => SetRole(MapTier.VersusNameId, UiStyle.VersusViolet);

    private void SetRole(string id, Color color)
    {
        if (roleTag == null) return;
        hasRole = true;
        roleTag.GameObject.SetActive(true);
        roleTag.Refresh(id, []);
        if (roleTag.display?.tmPro is { } text) text.Color = color;
    }

    public void SetRaceResult(bool hasWon, int time, float finishSpeed, int? timeTo60 = null, int? timeTo100 = null)
    {
        totalTime = time;
        if (totalTimeDisplay != null) totalTimeDisplay.Text = FormatHelper.FormatTimeMillis(time, false);
        if (finishSpeedDisplay != null) finishSpeedDisplay.Text = finishSpeed.ToString("f2", CultureInfo.InvariantCulture);
        if (timeTo60Display != null) timeTo60Display.Text = SpeedMark(timeTo60);
        if (timeTo100Display != null) timeTo100Display.Text = SpeedMark(timeTo100);
        if (resultPlate != null) resultPlate.Color = hasWon ? winnerPlateColor : loserPlateColor;
        resultLabel?.Refresh(hasWon ? "results_winner" : "results_loser", []);
    }

    private static string SpeedMark(int? millis) => millis is { } ms ? FormatHelper.FormatTimeMillis(ms, false) + "s" : NoTimeText;

    public void SetTime(int ms)
    {
        if (totalTimeDisplay != null) totalTimeDisplay.Text = FormatHelper.FormatTimeMillis(ms, true);
    }

    /// <summary>
    /// The panel comes in after <paramref name="delay"/>: the time from below and the stats from above
    /// into place, the time counting up, and the plate shrinking onto the panel.
    /// </summary>
    public void StartAnimation(float delay)
    {
        Init();
        SetActive(true);
        if (timeGroup != null)
        {
            timeGroup.LocalPosition = timeGroupInitialPosition - new Vector3(0, 100f, 0);
            timeGroup.MoveLocal(timeGroupInitialPosition, 0.5f).SetDelay(delay + 0.1f).SetTarget(GameObject);
        }
        if (statsGroup != null)
        {
            statsGroup.LocalPosition = statsGroupInitialPosition + new Vector3(0, 100f, 0);
            statsGroup.MoveLocal(statsGroupInitialPosition, 0.5f).SetDelay(delay + 0.1f).SetTarget(GameObject);
        }
        if (resultGroup != null)
        {
            resultGroup.LocalScale = resultGroupInitialScale * 2f;
            resultGroup.ScaleTo(resultGroupInitialScale, 0.25f).SetDelay(delay + 0.5f).SetTarget(GameObject);
        }
        int target = totalTime;
        SetTime(0);
        Tweening.Value(0f, target, 0.75f, v => SetTime((int)v)).SetDelay(delay).SetTarget(GameObject)
            .OnComplete(() => SetTime(target));
        // Hidden until its turn, so both panels do not show zeros side by side.
        Hide(delay);
    }

    private void Hide(float delay)
    {
        if (delay <= 0f) return;
        foreach (Transform child in Transform.Children) child.GameObject.SetActive(false);
        Tweening.Delay(delay, ShowContent).SetTarget(GameObject);
    }

    private void ShowContent()
    {
        foreach (Transform child in Transform.Children) child.GameObject.SetActive(true);
        roleTag?.GameObject.SetActive(hasRole);
    }

    /// <summary>Ends the entry animation at once.</summary>
    public void ForceFinish() => Tweening.Kill(GameObject, complete: true);

    // Names and texts of the current language need that language's font and its glyphs.
    private static void SetText(TextMesh? mesh, string text)
    {
        if (mesh == null) return;
        if (StringManager.CurrentTMPFont is { } font && mesh.Font != font) mesh.Font = font;
        mesh.Text = text;
        mesh.Font?.RequestCharacters(text);
    }

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
