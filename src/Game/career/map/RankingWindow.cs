using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// A tier's rival ladder as a ranking: the rivals and the player share one more place than there are
/// rivals, each rival beaten moves the player up one. Five rows around the player's place (fewer when
/// the ladder is short), trophies for the first three places, the ladder's progress, and after a won
/// rival race the player's row overtaking the one above.
/// </summary>
public class RankingWindow : Window, IEscapeBackable
{
    public const int NameLength = 15;
    public static readonly Vector3 PictureOffset = new(0, -35, 0);
    public const float LargeArtScale = 0.8f, SmallArtScale = 1.6f;

    public Transform? body;
    public SpriteRenderer? characterPic;
    public Sprite? inactiveBG, activeBG, playerBG;
    public Sprite? trophyGold, trophySilver, trophyBronze;
    public Transform? itemParent;
    public RankingWindowItem[] items = [];
    public int playerItemIndex;
    public ParticleEmitter? particles;
    public ProgressBar? bar;
    public float barProgressInitial, barProgressNext;
    public Action? onButtonPress;
    public GameObject? gratsGroup, nonGratsGroup;
    public bool escapeEnabled = true;
    public bool isMultiWindow;

    /// <summary>The place shown on each row, top row first; 0 for a row left empty.</summary>
    public int[] shownPlaces = [];
    /// <summary>The tier and layout last filled in, and how many rows the reader has scrolled from it.</summary>
    public int shownTier;
    public bool shownOffset;
    public int scrollRows;

    /// <summary>A row of the ranking: its place and whose it is (the ladder's race index, or -1 for the player).</summary>
    public readonly record struct Row(int Place, int RaceIndex)
    {
        public bool IsPlayer => RaceIndex < 0;
    }

    /// <summary>
    /// The rows of a ladder of <paramref name="rivals"/> rivals of which <paramref name="beaten"/> are
    /// beaten, top (best place) first: as many consecutive places as the rows hold, at most one more than
    /// there are rivals, around the player's, with one passed rival below the player where there is one.
    /// With <paramref name="offsetForAnim"/> the last rival beaten still stands above the player;
    /// <paramref name="scroll"/> moves the shown places by that many rows (negative towards the first place),
    /// as far as the ranking goes.
    /// </summary>
    public static Row[] Layout(int beaten, int rivals, bool offsetForAnim, int rowCount = 5, int scroll = 0)
    {
        rivals = Math.Max(rivals, 0);
        int l = Math.Clamp(offsetForAnim ? beaten : beaten + 1, 1, rivals + 1);
        int player = rivals - l + 2;
        int count = Math.Min(rowCount, rivals + 1);
        if (count <= 0) return [];
        int last = rivals + 2 - count;
        int top = Math.Clamp(Math.Clamp(player - (count - 2), 1, last) + scroll, 1, last);
        var rows = new Row[count];
        for (int i = 0; i < count; i++)
        {
            int place = top + i;
            // Rivals ahead keep the place their rung gives them; those passed drop one place.
            int race = place == player ? -1 : place < player ? rivals - place : rivals - place + 1;
            rows[i] = new Row(place, race);
        }
        return rows;
    }

    public static int PlayerPlace(int beaten, int rivals, bool offsetForAnim) =>
        rivals - Math.Clamp(offsetForAnim ? beaten : beaten + 1, 1, rivals + 1) + 2;

    public void SetForTier(int tier, bool offsetForAnim)
    {
        RaceManager career = RaceManager.Instance;
        if (tier < 1 || tier > career.TierCount) return;
        // The ladder's picture is a balance data id, which joins the resources with the data.
        MenuArt.RegisterData(GameData.instance);
        InfluenceRaceGroup group = career.GetTierData(tier).influenceRaceGroup;
        int s = group.CurrentStep, n = group.MaxStep;

        if (characterPic != null)
        {
            string? id = group.MapPicId;
            MapPictures.Place(characterPic.Transform, id, PictureOffset, MapPictures.IsLargeArt(id) ? LargeArtScale : SmallArtScale, characterPic.SortingOrder);
        }

        shownTier = tier;
        shownOffset = offsetForAnim;
        scrollRows = 0;
        FillRows(group);

        int l = Math.Clamp(offsetForAnim ? s : s + 1, 1, n + 1);
        barProgressInitial = n > 0 ? (l - 1) / (float)n : 1f;
        barProgressNext = n > 0 ? l / (float)n : 1f;
        bar?.Init();
        bar?.Set(barProgressInitial);
        gratsGroup?.SetActive(false);
        nonGratsGroup?.SetActive(!MultiplayerController.CanUseMultiplayer() && !isMultiWindow);
    }

    /// <summary>
    /// Moves the shown places by <paramref name="rows"/> rows (negative towards the first place), so that the
    /// whole ranking can be read; the rows stay put while the overtaking plays. Answers whether they moved.
    /// </summary>
    public bool ScrollBy(int rows)
    {
        RaceManager career = RaceManager.Instance;
        if (rows == 0 || !escapeEnabled || shownTier < 1 || shownTier > career.TierCount) return false;
        InfluenceRaceGroup group = career.GetTierData(shownTier).influenceRaceGroup;
        int[] before = shownPlaces;
        // Past the ends the offset stays where the layout stops it.
        int wanted = scrollRows + rows;
        int home = Layout(group.CurrentStep, group.MaxStep, shownOffset, items.Length).FirstOrDefault().Place;
        int top = Layout(group.CurrentStep, group.MaxStep, shownOffset, items.Length, wanted).FirstOrDefault().Place;
        scrollRows = top - home;
        FillRows(group);
        return !before.SequenceEqual(shownPlaces);
    }

    void FillRows(InfluenceRaceGroup group)
    {
        int s = group.CurrentStep, n = group.MaxStep;
        bool offsetForAnim = shownOffset;
        Row[] rows = Layout(s, n, offsetForAnim, items.Length, scrollRows);
        shownPlaces = new int[items.Length];
        // Scrolled away, the player has no row: -1.
        playerItemIndex = -1;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (i >= rows.Length)
            {
                item.GameObject.SetActive(false);
                continue;
            }
            item.GameObject.SetActive(true);
            if (item.trophyDisplay != null) item.trophyDisplay.Transform.LocalScale = Vector3.One;
            Row row = rows[i];
            shownPlaces[i] = row.Place;
            if (row.IsPlayer)
            {
                playerItemIndex = i;
                string name = PlayerData.Name.Length > 0 ? PlayerData.Name.ShortenTo(NameLength) : RacerInfoBadge.PlayerName;
                item.Set(row.Place, name, CurrentCarName(), GetTrophy(row.Place), playerBG, "", true);
                Ink(item, UiStyle.TextOnAccent, UiStyle.TextOnAccent);
                continue;
            }
            Opponent? rival = group.races[row.RaceIndex].GetOpponent();
            string rivalName = rival?.name ?? "";
            bool passed = row.Place > PlayerPlace(s, n, offsetForAnim);
            if (passed) rivalName = rivalName.ShortenTo(NameLength);
            item.Set(row.Place, rivalName, CarName(rival?.carParams?.id), GetTrophy(row.Place), passed ? inactiveBG : activeBG, "", false);
            Ink(item, UiStyle.Text, UiStyle.TextDim);
        }
    }

    // The player's row is lit in the accent colour, so its texts are dark.
    static void Ink(RankingWindowItem item, Color main, Color car)
    {
        if (item.positionDisplay != null) item.positionDisplay.Color = main;
        if (item.nameDisplay != null) item.nameDisplay.Color = main;
        if (item.carDisplay != null) item.carDisplay.Color = car;
    }

    static string CurrentCarName() => CarManager.Instance.CurrentPlayerCarData?.displayName is { Length: > 0 } id ? StringManager.Get(id) : "";

    static string CarName(string? carId) => CarManager.Instance.GetCar(carId)?.displayName is { Length: > 0 } id ? StringManager.Get(id) : "";

    public Sprite? GetTrophy(int position) => position switch
    {
        1 => trophyGold,
        2 => trophySilver,
        3 => trophyBronze,
        _ => null,
    };

    public override void Show()
    {
        base.Show();
        EscapeButtonHandler.Register(this);
    }

    public override void Hide()
    {
        base.Hide();
        EscapeButtonHandler.Deregister(this);
    }

    public void EscapeButtonAction()
    {
        if (escapeEnabled) Hide();
    }

    /// <summary>Runs the stored action once (it is cleared before it runs), then hides.</summary>
    public void ButtonAction()
    {
        var action = onButtonPress;
        onButtonPress = null;
        action?.Invoke();
        Hide();
    }

    public void SetButtonAction(Action? callback) => onButtonPress = callback;

    public void EnableEscape() => escapeEnabled = true;

    // The player has passed the rival: a scroll from here moves on from the rows as they now stand.
    void Overtaken()
    {
        RaceManager career = RaceManager.Instance;
        if (shownTier >= 1 && shownTier <= career.TierCount && shownOffset && shownPlaces.Length > 0)
        {
            InfluenceRaceGroup group = career.GetTierData(shownTier).influenceRaceGroup;
            shownOffset = false;
            scrollRows = shownPlaces[0] - Layout(group.CurrentStep, group.MaxStep, false, items.Length).FirstOrDefault().Place;
        }
        EnableEscape();
    }

    /// <summary>The player's row overtakes the row above; call after <see cref="SetForTier"/> with the offset.</summary>
    public void AnimateForNext()
    {
        if (playerItemIndex <= 0 || playerItemIndex >= items.Length) return;
        escapeEnabled = false;
        var r = items[playerItemIndex].Transform;
        var a = items[playerItemIndex - 1].Transform;
        float yR = r.LocalPosition.Y, yA = a.LocalPosition.Y;
        r.LocalPosition = new Vector3(r.LocalPosition.X, yR, -3f);

        var sequence = Tweening.Sequence().SetTarget(this);
        if (body != null)
        {
            float home = body.LocalPosition.Y;
            body.LocalPosition = new Vector3(body.LocalPosition.X, home + 720f, body.LocalPosition.Z);
            sequence.Append(body.MoveLocalY(home, 0.3f));
        }
        sequence.Append(r.ScaleTo(1.2f, 0.3f));
        sequence.Append(r.MoveLocalY(yA, 0.25f).SetEase(Ease.Linear));
        var trophy = items[playerItemIndex].trophyDisplay?.Transform;
        var swap = Tweening.Sequence();
        if (trophy != null) swap.Append(trophy.ScaleTo(0f, 0.125f));
        else swap.AppendInterval(0.125f);
        sequence.Join(swap.AppendCallback(SwapPlayerInfo));
        sequence.Join(a.MoveLocalY(yR, 0.25f).SetEase(Ease.Linear));
        sequence.Join(Tweening.Value(barProgressInitial, barProgressNext, 0.25f, p => bar?.Set(p)));
        sequence.Append(r.ScaleTo(1f, 0.25f).SetEase(Ease.InSine));
        if (itemParent != null)
        {
            sequence.Append(itemParent.ScaleTo(0.96f, 0.15f).SetEase(Ease.OutSine));
            sequence.AppendCallback(BounceUp);
            sequence.Append(itemParent.ScaleTo(1f, 0.15f).SetEase(Ease.InSine));
        }
        else sequence.AppendCallback(BounceUp);
        sequence.AppendCallback(Overtaken);

        MenuAudio.instance?.PlaySwish();
        if (!MultiplayerController.CanUseMultiplayer())
        {
            gratsGroup?.SetActive(true);
            nonGratsGroup?.SetActive(false);
        }
    }

    /// <summary>The player's row and the one above exchange places, trophies and entries; the passed rival's row dims.</summary>
    public void SwapPlayerInfo()
    {
        if (playerItemIndex <= 0) return;
        var r = items[playerItemIndex];
        var a = items[playerItemIndex - 1];
        string above = a.positionDisplay!.Text;
        MapTexts.Set(a.positionDisplay, r.positionDisplay!.Text);
        MapTexts.Set(r.positionDisplay, above);
        (r.position, a.position) = (a.position, r.position);
        if (r.trophyDisplay != null && a.trophyDisplay != null)
        {
            (r.trophyDisplay.Sprite, a.trophyDisplay.Sprite) = (a.trophyDisplay.Sprite, r.trophyDisplay.Sprite);
            r.trophyDisplay.GameObject.SetActive(r.trophyDisplay.Sprite != null);
            a.trophyDisplay.GameObject.SetActive(a.trophyDisplay.Sprite != null);
        }
        if (a.underlay != null) a.underlay.Sprite = inactiveBG;
        items[playerItemIndex - 1] = r;
        items[playerItemIndex] = a;
        (shownPlaces[playerItemIndex - 1], shownPlaces[playerItemIndex]) = (shownPlaces[playerItemIndex], shownPlaces[playerItemIndex - 1]);
        playerItemIndex--;
    }

    public void BounceUp()
    {
        var player = items[playerItemIndex];
        var trophy = player.trophyDisplay;
        trophy?.Transform.ScaleTo(1.134f, 0.5f).SetTarget(this);
        Tweening.Value(1f, 0f, 0.6f, player.SetUnderlayProgress).SetTarget(this);
        if (trophy != null && trophy.Sprite != null && particles != null)
        {
            var w = trophy.Transform.Position;
            particles.Transform.Position = new Vector3(w.X, w.Y, particles.Transform.Position.Z);
            particles.Play();
        }
        MenuAudio.instance?.PlayGratification();
    }
}
