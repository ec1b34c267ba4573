using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>The gallery's page of the older multiplayer's opponent panel, as the race loader shows it: a
/// sample rival with no picture (none is fetched), a name, a car and a ladder place.</summary>
public static class GalleryLegacy
{
    public const string OpponentBoxPage = "MultiplayerOpponentBox";

    public static void BuildOpponentBox(Transform parent)
    {
        if (GameData.instance == null) GameData.LoadFromXML();
        var root = new GameObject("OpponentBoxPage") { Layer = RaceOverlayArt.OverlayLayer };
        root.Transform.SetParent(parent, false);
        RaceOverlayArt.Camera(root, 95f);
        var box = RaceOverlayArt.Child(root, "MultiplayerOpponentBox", RaceOverlayArt.OverlayLayer, new Vector2(0, 60f));
        box.SetActive(false);
        MultiplayerOpponentBox panel = NormalRaceLoader.BuildOpponentBox(box, isLoader: false);
        panel.source = new Opponent { name = "Dana Quickshift", multiplayerAvatarUrl = "" };
        box.SetActive(true);
        CarData? car = GameData.instance?.cars?.FirstOrDefault();
        MultiplayerOpponentBox.SetTextProperty(panel.carName, car?.displayName == null ? "" : StringManager.Get(car.displayName));
        MultiplayerOpponentBox.SetTextProperty(panel.position, FormatHelper.IntToOrdinal(7));
    }
}
