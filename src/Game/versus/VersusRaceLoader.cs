using System.Globalization;
using System.Numerics;

namespace Dragstrip.Game.Versus;

/// <summary>
/// The loading screen of a versus race: the tier's backdrop, the stake, both racers (name, car, rating)
/// and a hint. It goes as soon as the race scene is ready.
/// </summary>
public class VersusRaceLoader : RaceLoader
{
    public StringLabel? tipDisplay;
    public TextMesh? playerInfo, opponentInfo;
    public TextMesh? stakeDisplay;
    public SpriteRenderer? background;

    /// <summary>Longest racer name the badges show.</summary>
    public const int NameLength = 14;

    public override void Setup()
    {
        base.Setup();
        int hint = GameData.instance?.enabledHints.GetRandom() ?? 0;
        tipDisplay?.RefreshWithId(NormalRaceLoader.HintPrefix + hint);
        Race? race = Race.current;
        if (background != null)
            background.Sprite = Resources.Load<Sprite>(MenuArt.TierLoaderPrefix + Math.Clamp(race == null ? 1 : RaceScenes.MapTier(race.raceData), 1, MenuArt.TierCount));
        if (race?.raceData is not VersusRaceData versus) return;
        if (stakeDisplay != null) stakeDisplay.Text = StakeText(versus.betValue);
        if (playerInfo != null) playerInfo.Text = RacerText(PlayerData.Name.Length > 0 ? PlayerData.Name : StringManager.Get("results_player"), race.playerCarParams);
        if (opponentInfo != null && versus.opponent is { } opponent) opponentInfo.Text = RacerText(opponent.Name, opponent.GetCarParams());
    }

    public static string StakeText(int bet) =>
        StringManager.Get("stake_vs") + ": " + bet.ToString(CultureInfo.InvariantCulture);

    /// <summary>A racer's line: the name (plain text, shortened), the car's name and its rating.</summary>
    public static string RacerText(string? name, CarParams? car)
    {
        string carName = VersusReplayItem.CarName(CarManager.FindCar(car?.id));
        return PeerRecords.PlainText(name ?? "").ShortenTo(NameLength) + "\n" + carName + "  " + (car?.Rating ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public override void GameLoaded()
    {
        base.GameLoaded();
        Hide();
    }

    /// <summary>The template: the tier's backdrop, the two racers left and right of the stake, the hint and the bar on a dark band.</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(VersusPrefabPath, () =>
    {
        var root = new GameObject("VersusRaceLoader") { Layer = RaceOverlayArt.OverlayLayer };
        var loader = root.AddComponent<VersusRaceLoader>();
        loader.background = BuildCover(root, 260f, UiStyle.VersusViolet);
        float h = RaceOverlayArt.CoverHeight;
        RaceOverlayArt.Box(root, "PlayerPlate", new Vector2(-330f, -h / 2f + 175f), new Vector2(420f, 110f), UiStyle.Night0, 3);
        RaceOverlayArt.Box(root, "OpponentPlate", new Vector2(330f, -h / 2f + 175f), new Vector2(420f, 110f), UiStyle.Night0, 3);
        loader.playerInfo = RaceOverlayArt.Text(root, "PlayerInfo", "", new Vector2(-330f, -h / 2f + 175f), 30f, UiStyle.Text, 4);
        loader.opponentInfo = RaceOverlayArt.Text(root, "OpponentInfo", "", new Vector2(330f, -h / 2f + 175f), 30f, UiStyle.Text, 4);
        RaceOverlayArt.Text(root, "Vs", "VS", new Vector2(0, -h / 2f + 195f), 56f, UiStyle.VersusViolet, 4);
        loader.stakeDisplay = RaceOverlayArt.Text(root, "Stake", "", new Vector2(0, -h / 2f + 140f), 28f, UiStyle.AccentLight, 4);
        loader.tipDisplay = RaceOverlayArt.Label(root, "Tip", "", new Vector2(0, -h / 2f + 50f), 24f, UiStyle.TextDim, 4);
        loader.progressBar = BuildBar(root, -h / 2f + 248f, UiStyle.VersusViolet);
        return root;
    });
}
