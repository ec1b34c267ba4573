namespace Dragstrip.Game.Shell;

/// <summary>
/// The developer scenes, each a grid of developer buttons over a plain backdrop: started with
/// <c>--scene Dev/NAME</c>, or from the developer overlay of the main menu, which the hidden switch
/// turns on. No menu of the player's leads to them.
/// </summary>
public static class DevScenes
{
    public const string Prefix = "Dev/";

    public static readonly (string Name, Action<GameObject> Add)[] Scenes =
    [
        ("Test", go => go.AddComponent<Test>()),
        ("Test1", go => go.AddComponent<Test1>()),
        ("ProtoRace", AddProtoRace),
        ("GameSimulatorGUI", go => go.AddComponent<GameSimulatorGUI>()),
        ("SimOptimizationDebug", go => go.AddComponent<SimOptimizationDebug>()),
        ("Sheets", go => go.AddComponent<SheetDownloadsDebug>()),
    ];

    public static IEnumerable<string> SceneNames => Scenes.Select(s => Prefix + s.Name);

    public static void Register()
    {
        foreach (var (name, add) in Scenes)
        {
            var build = add;
            SceneManager.Register(Prefix + name, () => Build(name, build));
        }
    }

    static void Build(string name, Action<GameObject> add)
    {
        var camera = LoaderScene.UiCamera("DevCamera", null, -500f, UiStyle.Night1);
        camera.GameObject.Tag = "MainCamera";
        var go = new GameObject(name);
        add(go);
        go.AddComponent<DevSceneExit>();
    }

    static void AddProtoRace(GameObject go)
    {
        var race = go.AddComponent<ProtoRace>();
        race.startObject = new GameObject("Start").Transform;
        race.quarterObject = new GameObject("Quarter").Transform;
        race.halfObject = new GameObject("Half").Transform;
        race.quarterObject.Position = new System.Numerics.Vector3(0.5f, 0, 0);
        race.halfObject.Position = new System.Numerics.Vector3(1f, 0, 0);
        race.carMocks = [new GameObject("PlayerMock"), new GameObject("OpponentMock")];
    }
}

/// <summary>The way back from a developer scene to the main menu, in the grid's last cell.</summary>
public class DevSceneExit : Behaviour
{
    protected override void OnGUI()
    {
        if (GUIGrid.Button(GUIGrid.Columns - 1, GUIGrid.Rows - 1, "Menu")) SceneManager.LoadScene(Loader.MenuSceneName);
    }
}

/// <summary>The developer overlay of the main menu, drawn while the hidden switch has turned it on: the developer scenes.</summary>
public class DeveloperMenu : Behaviour
{
    protected override void OnGUI()
    {
        if (!Global.debugGUIEnabled) return;
        for (int i = 0; i < DevScenes.Scenes.Length; i++)
        {
            string name = DevScenes.Scenes[i].Name;
            if (GUIGrid.Button(i, GUIGrid.Rows - 1, name)) SceneManager.LoadScene(DevScenes.Prefix + name);
        }
        // The versus mode's entry on the career map, kept in the preference store.
        if (GUIGrid.Button(0, GUIGrid.Rows - 2, VersusEntry.StoredOn ? "Versus: on" : "Versus: off"))
        {
            VersusEntry.SetStored(!VersusEntry.StoredOn);
            MenuControl.instance?.RefreshTopBarVisibility();
        }
    }
}
