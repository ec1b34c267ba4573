using System.Numerics;
using Dragstrip.Engine;

namespace Dragstrip.Game;

/// <summary>
/// The art side of the race scenes: registers the pictures, car models and body kits made in code, builds
/// a tier scene's surroundings for the race scene's builder, and offers each tier scene's look on its own
/// as "Showcase_" + the scene name, with two parked cars and the chase camera.
/// </summary>
public static class RaceSceneArt
{
    public const string BalancePath = "XML/Stats/gamedata";
    public const string ShowcasePrefix = "Showcase_";

    /// <summary>The paints of the two parked cars in the art scenes (ids of the global paint list).</summary>
    public const int ShowcasePlayerColor = 1;
    public const int ShowcaseOpponentColor = 4;

    public static void Register()
    {
        CarModelBuilder.Register(CarModelBuilder.CatalogueModelIds());
        RaceSounds.Register();
        AmbientAudio.RegisterTemplates();
        foreach (var theme in SceneryTheme.All)
        {
            var t = theme;
            SceneManager.Register(ShowcasePrefix + t.SceneName, () => BuildShowcase(t));
        }
    }

    /// <summary>The surroundings of the race scene <paramref name="sceneName"/> (the factory for a name it does not know).</summary>
    public static GameObject BuildSurroundings(string sceneName, Transform? parent = null) =>
        RaceScenery.Build(SceneryTheme.ForScene(sceneName) ?? SceneryTheme.Factory, parent);

    /// <summary>A parked car of model <paramref name="modelId"/> whose nose is at <paramref name="front"/>, in the race look.</summary>
    public static CarModel? PlaceCar(string modelId, Vector3 front, int mapTier, int colorId, string decalId, int decalColorId, string? partGroupId)
    {
        var holder = new GameObject("Car_" + modelId);
        holder.Transform.Position = front;
        var model = CarModel.Spawn(modelId);
        if (model == null) return null;
        model.Transform.SetParent(holder.Transform, false);
        model.Transform.LocalPosition = new Vector3(0, 0, -0.5f * model.GetLength());
        model.Setup(new CarDescriptor { id = modelId, colorId = colorId, decalId = decalId, decalColorId = decalColorId }, true);
        model.SetForRace(mapTier);
        model.SetPlate(Math.Clamp((CarShape.ModelNumber(modelId) - 1) / 7 + 1, 1, 5));
        model.SetExtraPartGroup(partGroupId);
        return model;
    }

    static void EnsureBalance()
    {
        GameData.instance ??= GameDataXml.LoadResource(BalancePath);
        _ = CarManager.Instance;
    }

    static void BuildShowcase(SceneryTheme theme)
    {
        EnsureBalance();
        BuildSurroundings(theme.SceneName);
        int tier = theme.ReflectionTier;
        // Two cars of the scene's tier: the first of the tier on the left, a sharper one on the right.
        int first = Math.Clamp((Math.Min(tier, 5) - 1) * 7 + 1, 1, 35);
        var player = PlaceCar("Car_" + (first + 6), new Vector3(RaceTrack.LaneX(true), 0, RaceTrack.StartZ - 0.3f), tier,
            ShowcasePlayerColor, "2", 0, "track");
        PlaceCar("Car_" + (first + 2), new Vector3(RaceTrack.LaneX(false), 0, RaceTrack.StartZ - 0.3f), tier,
            ShowcaseOpponentColor, "3", 1, "street");
        if (player != null) RaceChaseCamera.Create(player.Transform.Parent!);
    }
}
