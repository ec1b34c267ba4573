/*
 * Builds and fills the loading screen of ordinary races. RegisterTemplate registers a builder that
 * lays out the backdrop, texts, bar and opponent panel and stores them in the loader's fields;
 * Setup then fills those fields from Race.current, so the race must be set before it runs.
 * GameLoaded takes the screen down again. Setup checks the fields for null, so an unwired one just
 * leaves its part unfilled.
 */
using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>The loading screen of the ordinary races: the tier's backdrop, the race's name and description and a hint.</summary>
public class NormalRaceLoader : RaceLoader
{
    public const string HintPrefix = "hint_";
    /// <summary>The loading bar's size, in UI units.</summary>

    public StringLabel? raceNameDisplay;
    public StringLabel? descriptionDisplay;
    public StringLabel? tipDisplay;
    public SpriteRenderer? background;
    public GameObject? multiplayerOpponentBox;

    public override void Setup()
    {
        base.Setup();
        RaceData? data = Race.current?.raceData;
        if (data == null)
        {
            // A race scene started on its own: its tier's picture, and no race to name.
            int tier = Array.IndexOf(RaceScenes.TierScenes, raceSceneOverride) + 1;
            // IndexOf gives -1 for a scene outside TierScenes, so tier is 0 and the backdrop keeps
            // the template's picture; the first scene gives tier 1.
            if (background != null && tier >= 1)
                background.Sprite = Resources.Load<Sprite>(MenuArt.TierLoaderPrefix + Math.Clamp(tier, 1, MenuArt.TierCount));
            raceNameDisplay?.GameObject.SetActive(false);
            descriptionDisplay?.GameObject.SetActive(false);
        }
        else
        {
            // The clamp keeps the path within 1 to TierCount even when the map tier falls outside
            // it.
            if (background != null)
                background.Sprite = Resources.Load<Sprite>(MenuArt.TierLoaderPrefix + Math.Clamp(RaceScenes.MapTier(data), 1, MenuArt.TierCount));
            raceNameDisplay?.RefreshWithId(data.NameId ?? "");
            string? description = data.DescriptionId;
            if (descriptionDisplay != null)
            {
                // Set both ways, so a null or empty description hides the label and a later Setup
                // with a text shows it again.
                descriptionDisplay.GameObject.SetActive(!string.IsNullOrEmpty(description));
                if (!string.IsNullOrEmpty(description)) descriptionDisplay.RefreshWithId(description);
            }
        }
        // Without game data the hint number falls back to 0, which gives the id "hint_0".
        int hint = GameData.instance?.enabledHints.GetRandom() ?? 0;
        tipDisplay?.RefreshWithId(HintPrefix + hint);
        ToggleMultiplayerBox(false);
    }

    public void ToggleMultiplayerBox(bool show) => multiplayerOpponentBox?.SetActive(show);

    /// <summary>The multiplayer opponent's panel: picture on the left, name, car and ladder place beside it.</summary>
    public static MultiplayerOpponentBox BuildOpponentBox(GameObject box, bool isLoader)
    {
        // Positions are offsets from the panel's centre: a height of 132 puts the bottom edge at
        // -66, where the accent strip lies, and the 104-wide picture frame spans x -202 to -98, 8
        // units inside the left edge at -210.
        RaceOverlayArt.Box(box, "Panel", Vector2.Zero, new Vector2(420f, 132f), new Color(0.04f, 0.05f, 0.08f, 0.86f), 5);
        RaceOverlayArt.Box(box, "PanelEdge", new Vector2(0, -66f), new Vector2(420f, 4f), UiStyle.Accent, 6);
        RaceOverlayArt.Box(box, "PictureFrame", new Vector2(-150f, 0), new Vector2(104f, 104f), UiStyle.Night0, 6);
        var panel = box.AddComponent<MultiplayerOpponentBox>();
        panel.isLoader = isLoader;
        panel.spriteRend = RaceOverlayArt.Sprite(box, "Picture", UiSprites.WhitePath, new Vector2(-150f, 0), new Vector2(MultiplayerOpponentBox.PictureSize, MultiplayerOpponentBox.PictureSize), UiStyle.TextDim, 7);
        // Keeps the plain white sprite the picture starts with, so it must be read before another
        // picture replaces it.
        panel.noPicSprite = panel.spriteRend.Sprite;
        panel.nameLabel = RaceOverlayArt.Text(box, "Name", "", new Vector2(50f, 34f), 32f, UiStyle.Text, 7);
        panel.carName = RaceOverlayArt.Text(box, "Car", "", new Vector2(50f, -6f), 24f, UiStyle.AccentLight, 7);
        panel.position = RaceOverlayArt.Text(box, "Place", "", new Vector2(50f, -42f), 24f, UiStyle.TextDim, 7);
        return panel;
    }

    public override void GameLoaded()
    {
        // Hides as soon as loading is done, unlike the boss screen, which waits for its race
        // button.
        base.GameLoaded();
        Hide();
    }

    /// <summary>The template: the backdrop covers the screen, the texts sit on a dark band at the bottom.</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(NormalPrefabPath, () =>
    {
        var root = new GameObject("RaceLoader") { Layer = RaceOverlayArt.OverlayLayer };
        var loader = root.AddComponent<NormalRaceLoader>();
        loader.background = BuildCover(root, 220f, UiStyle.Accent);
        float h = RaceOverlayArt.CoverHeight;
        // Heights count up from the screen's bottom edge at -h / 2, so the name sits 175 units
        // above it, then the description at 118 and the tip at 50.
        loader.raceNameDisplay = RaceOverlayArt.Label(root, "RaceName", "", new Vector2(0, -h / 2f + 175f), 52f, UiStyle.Text, 4);
        loader.descriptionDisplay = RaceOverlayArt.Label(root, "Description", "", new Vector2(0, -h / 2f + 118f), 28f, UiStyle.AccentLight, 4);
        loader.tipDisplay = RaceOverlayArt.Label(root, "Tip", "", new Vector2(0, -h / 2f + 50f), 24f, UiStyle.TextDim, 4);
        // The loading bar just inside the band's top edge, filling from the left.
        loader.progressBar = BuildBar(root, -h / 2f + 208f, UiStyle.Accent);
        var box = RaceOverlayArt.Child(root, "MultiplayerOpponentBox", RaceOverlayArt.OverlayLayer, new Vector2(0, 120f));
        box.SetActive(false);
        BuildOpponentBox(box, isLoader: true);
        // The loader keeps the object rather than the panel component, since ToggleMultiplayerBox
        // switches the whole box.
        loader.multiplayerOpponentBox = box;
        return root;
    });
}
