using System.Numerics;

namespace Dragstrip.Game.Art;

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
        CarModelBuilder.SetLampGlow(model, SceneryTheme.ForTier(mapTier).Night);
        model.SetPlate(Math.Clamp((CarShape.ModelNumber(modelId) - 1) / 7 + 1, 1, 5));
        model.SetExtraPartGroup(partGroupId);
        return model;
    }

    public const string StrobeClip = "Strobe";
    static readonly Color StrobeOff = new(0.18f, 0.2f, 0.26f);
    static readonly Color StrobeOn = new(0.85f, 0.95f, 1f);

    /// <summary>A strobe on a post at each side of the finish line, flashing when a car crosses it; it moves with
    /// <paramref name="finish"/>, wherever the race's line is.</summary>
    public static RaceAnimationTrigger AddFinishStrobes(Transform finish)
    {
        var root = new GameObject("FinishStrobes");
        root.Transform.SetParent(finish, false);
        var posts = new MeshBuilder();
        var clip = new AnimationClip(StrobeClip);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (RaceTrack.RoadHalfWidth + 1.3f);
            posts.Box(new Vector3(x, 1.2f, 0.4f), new Vector3(0.16f, 2.4f, 0.16f), new Color(0.3f, 0.31f, 0.34f));
            var lamp = new MeshBuilder();
            lamp.Box(new Vector3(x, 2.55f, 0.4f), new Vector3(0.5f, 0.3f, 0.2f), Color.White);
            string name = side < 0 ? "StrobeL" : "StrobeR";
            lamp.AddTo(root.Transform, name, new Material("Unlit", name) { Color = StrobeOff });
            for (int i = 0; i < 3; i++)
            {
                clip.AddKey(i * 0.24f, StrobeOff, name);
                clip.AddKey(i * 0.24f + 0.04f, StrobeOn, name);
                clip.AddKey(i * 0.24f + 0.14f, StrobeOff, name);
            }
        }
        posts.AddTo(root.Transform, "Posts", new Material("Lit", "StrobePosts"));
        var anim = root.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.AddClip(clip);
        var zone = root.AddComponent<BoxCollider>();
        zone.Center = new Vector3(0f, 1f, 0f);
        zone.Size = new Vector3(RaceTrack.RoadHalfWidth * 2f, 4f, 2f);
        zone.IsTrigger = true;
        var trigger = root.AddComponent<RaceAnimationTrigger>();
        trigger.zone = zone;
        trigger.animations = [anim];
        return trigger;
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
        if (player == null) return;
        // The chase camera's pose behind the parked pair.
        var cam = RaceCameraRigs.Chase("ChaseCamera", player.Transform.Parent!, null, player.Transform.Parent!, close: false, cullingMask: -1);
        cam.SetActive(true);
    }
}
