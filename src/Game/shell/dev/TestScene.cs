using System.Globalization;

namespace Dragstrip.Game.Shell;

/// <summary>
/// The developer test scene: starts the game's services without the boot scene and offers the
/// balance-data buttons (save, load, the sheet readers) and a few checks of helpers.
/// </summary>
public class Test : Behaviour
{
    public PlayerCar? car;
    // Stat bars when the scene holds them; this one holds none.
    public Behaviour? statDisplay;
    public Behaviour? statDisplay2;
    public Font? font;
    public GameObject? anim;
    public int[] bossStepCounts = [2, 2, 2, 3];
    public int[] bossStepTotals = [2, 4, 6, 9];
    public int step;
    public int boss;
    public int bossStep;
    public int bossSteps;
    public GameObject? clip;
    public GameObject? cube;
    public float testval = 2000f;

    /// <summary>What the last button did.</summary>
    public string status = "";

    protected override void Awake() => Global.InitForScene("[Test] ");

    protected override void Start() => Global.LateInit();

    protected override void Update() => ComputeBossSteps();

    /// <summary>Which boss, which race of it and how many races it has, for the career step <see cref="step"/>.</summary>
    public void ComputeBossSteps()
    {
        int i = bossStepTotals.Length - 1;
        while (i > 0 && step < bossStepTotals[i - 1]) i--;
        boss = i;
        bossStep = boss == 0 ? step : step - bossStepTotals[boss - 1];
        bossSteps = bossStepCounts[boss];
    }

    protected override void OnGUI()
    {
        if (GUIGrid.Button(0, 0, "Save")) Do("Save", () => GameData.SaveToXML(false));
        if (GUIGrid.Button(1, 0, "Save\nexternal")) Do("Save external", () => GameData.SaveToXML(true));
        if (GUIGrid.Button(2, 0, "Load")) Do("Load", Reload);
        if (GUIGrid.Button(3, 0, "test")) Do("test", StackTest);
        if (GUIGrid.Button(4, 0, "testbar")) Do("testbar", () => { });
        if (GUIGrid.Button(5, 0, "upgrade count test")) Do("upgrade count test", () => { });
        if (GUIGrid.Button(6, 0, "rawwr")) Do("rawwr", () => Resources.LoadAll<EngineObject>("punding_skull 1"));
        RawManager.DrawDebugButtons(0, 4);
        // Placed in pixels of a 1080-line screen, scaled to this one so that they stay clear of the grid.
        float k = Screen.Height / 1080f;
        testval = Gui.HorizontalSlider(new Rect(500 * k, 200 * k, 100 * k, 50 * k), testval, 1000, 5000);
        float tapered = Helper.GetInwardTaperedValue(testval, 2000, 3500, 3700, 4000, 0.3f);
        Gui.Box(new Rect(500 * k, 300 * k, 100 * k, 50 * k), tapered.ToString("f2", CultureInfo.InvariantCulture) + "\n" + testval.ToString("f2", CultureInfo.InvariantCulture));
        GUIGrid.Box(0, 8, GUIGrid.Columns - 1, 1, status.Length > 0 ? status : RawManager.status);
    }

    // The shipped file read again, set up as at start and handed to the car catalogue, so the data in play stays whole.
    static void Reload()
    {
        GameData.LoadFromXML();
        GameData.instance!.Setup();
        if (CarManager.instance.IsAlive()) CarManager.instance!.SetupData();
    }

    static void StackTest()
    {
        var stack = new PseudoStack<int>();
        foreach (int v in new[] { 1, 2, 3, 4, 5, 6, 7, 1 }) stack.Push(v);
        stack.PopFirst(1);
    }

    void Do(string name, Action action)
    {
        try
        {
            action();
            status = name + ": done";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BalanceDataException or InvalidOperationException)
        {
            status = name + ": " + e.Message;
        }
    }
}

/// <summary>A second test scene: looks once for the daily manager, otherwise nothing.</summary>
public class Test1 : Behaviour
{
    public bool sawDailyManager;

    protected override void Start() => sawDailyManager = DailyManager.instance.IsAlive();
}
