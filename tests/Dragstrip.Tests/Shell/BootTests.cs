/*
 * Boots the whole game headless over a temporary data folder and checks the manager order, the
 * loading screen, a start straight into the menu, language differences and what survives a second
 * start. Tests either call GameProcessState.Boot or load a first scene and run frames, then read
 * the static state of Global, Loader and the managers. Because that state outlives a host, Dispose
 * resets it after every test.
 */
namespace Dragstrip.Tests;

public sealed class BootTests : IDisposable
{
    /// <summary>The start-up order of the managers, in full. Those not in <see cref="NotYetBuilt"/> exist
    /// and must be created in this relative order.</summary>
    static readonly string[] FullOrder =
    [
        // Init
        "AppStateEventDispatcher", "GameServices", "DistributedPrefs", "SaveManager", "GameData", "CarManager",
        "RaceManager", "PlayerData", "Options", "ProfileData", "StoreManager", "PublisherPlugin", "EscapeButtonHandler", "PopupManager",
        "Tweening", "SocialMedia", "TapjoyManager", "Notifications", "GraphicalNotifications", "Analytics",
        "MultiplayerController", "CarDeliveriesReport",
        // LateInit
        "FreeFuelTimer", "TutorialManager", "TutorialPaneScripts", "AchievementManager", "PromotionManager", "GameSessionInfo",
        "FallbackAudioListener", "Rater", "DateTimeStore",
    ];

    /// <summary>
    /// Names here are taken out of the expected order before the comparison, so a manager that is
    /// created while still listed makes the order test fail.
    /// </summary>
    static readonly HashSet<string> NotYetBuilt =
    [
        "Tweening",
    ];

    readonly TempDir data = new();
    /// <summary>
    /// Not readonly: the second-start test disposes this host and puts another in its place, which
    /// Dispose then ends.
    /// </summary>
    HeadlessHost host;

    public BootTests() => host = GameProcessState.NewHost(data.Path);

    public void Dispose()
    {
        // The host goes first, while its data folder still exists, and the folder last.
        host.Dispose();
        ProcessState.Reset();
        data.Dispose();
    }

    [Fact]
    public void The_managers_are_created_in_the_start_up_order()
    {
        GameProcessState.Boot(host);
        Assert.Equal(FullOrder.Where(n => !NotYetBuilt.Contains(n)), Global.CreationOrder);
        Assert.All(Global.CreationOrder, name => Assert.Contains(name, FullOrder));
    }

    [Fact]
    public void With_no_network_the_boot_reaches_an_interactive_menu_with_progress_shown_all_the_way()
    {
        host.LoadFirstScene(Global.LoaderSceneName);
        var loader = Loader.instance!;
        var bar = loader.bar!;
        var bars = new List<float>();
        var lines = new List<string>();
        bool menuWhileBlocked = false;
        int frames = 0;
        // The limit of 600 frames turns a boot that never ends into a failed range check below
        // instead of a hanging test.
        while (Loader.instance.IsAlive() && frames < 600)
        {
            host.RunFrame();
            frames++;
            // The share of the full width now shown; initialSize is the size the bar had before it
            // was scaled.
            float shown = bar.mainBar!.LocalScale.X / bar.initialSize.X;
            // Keeps a value only when it differs from the last one, so the list holds the steps of
            // the bar and not one entry per frame.
            if (bars.Count == 0 || Math.Abs(bars[^1] - shown) > 1e-4f) bars.Add(shown);
            string line = loader.waitLabel!.Text;
            if (line.Length > 0 && (lines.Count == 0 || lines[^1] != line)) lines.Add(line);
            // Asked again because the frame just run may have removed the loader, and from then on
            // input and saves are allowed.
            if (Loader.instance.IsAlive())
            {
                Assert.False(MenuControl.InputEnabled, $"menu input was on during the boot at frame {frames}");
                menuWhileBlocked |= SceneManager.ActiveSceneName == Loader.MenuSceneName;
                // Before Global.initialized is set there may be no SaveManager to ask.
                if (Global.initialized) Assert.True(SaveManager.Instance.SuppressSaves);
            }
        }
        // The switches' fallbacks come at once, so the boot takes a handful of frames, not their time-outs.
        Assert.InRange(frames, 8, 30);
        Assert.True(menuWhileBlocked, "the menu loads behind the loading screen");
        Assert.Equal(Loader.MenuSceneName, SceneManager.ActiveSceneName);
        Assert.True(MenuControl.InputEnabled);
        Assert.False(SaveManager.Instance.SuppressSaves);
        Assert.Null(GameObject.Find("Loader"));

        Assert.Equal([0.1f, 0.2f, 0.4f], bars.Take(3));
        Assert.Equal(1f, bars[^1]);
        // Each recorded step must be larger than the one before: the bar never moves back.
        Assert.True(bars.Zip(bars.Skip(1)).All(p => p.Second > p.First), string.Join(", ", bars));
        // At least one value lies between 0.4 and 0.6, so the bar also advances within that stage.
        Assert.Contains(bars, b => b > 0.4f && b < 0.6f + 1e-4f);
        Assert.Equal(6, lines.Count);
        Assert.Equal(6, lines.Distinct().Count());
        Assert.All(lines, l => Assert.Contains(l, Loader.LoadingLines));
        Assert.False(GameData.instance!.xmasEnabled);
    }

    [Fact]
    public void The_menu_started_directly_still_finds_every_manager_and_a_second_init_changes_nothing()
    {
        host.LoadFirstScene(Loader.MenuSceneName);
        host.RunFrames(2);
        Assert.NotNull(GameData.instance);
        Assert.True(Global.initialized && Global.lateInitialized);
        // A copy is needed: compared with the live list, a manager added by the second Init would
        // go unnoticed.
        var order = Global.CreationOrder.ToList();
        var saveManager = SaveManager.Instance;
        Global.Init();
        Global.LateInit();
        Assert.Equal(order, Global.CreationOrder);
        Assert.Same(saveManager, SaveManager.Instance);
        // No loader lifts the block: the menu does so itself a moment after its start.
        Assert.False(MenuControl.InputEnabled);
        host.RunSeconds(0.3f);
        Assert.True(MenuControl.InputEnabled);
    }

    [Theory]
    [InlineData(SystemLanguage.Korean, false)]
    [InlineData(SystemLanguage.Arabic, false)]
    [InlineData(SystemLanguage.German, true)]
    public void Some_languages_boot_without_visible_loading_lines_but_still_draw_them(SystemLanguage language, bool visible)
    {
        // Set before the loader scene loads, since the loader picks its label and logo from it.
        // The value is static, so the finally block must put English back for later tests.
        Application.SystemLanguage = language;
        try
        {
            host.LoadFirstScene(Global.LoaderSceneName);
            var loader = Loader.instance!;
            host.RunFrames(3);
            Assert.Equal(visible, loader.waitLabel!.GameObject.ActiveSelf);
            Assert.Equal(6, loader.usedStrings.Count);
            // After three frames the third line drawn is the current one, and the text is written
            // even when the label is hidden.
            Assert.Equal(loader.usedStrings[2], loader.waitLabel.Text);
            Assert.Equal(language == SystemLanguage.Korean, loader.koreanLogo!.ActiveSelf);
        }
        finally
        {
            Application.SystemLanguage = SystemLanguage.English;
        }
    }

    [Fact]
    public void A_second_start_keeps_what_the_first_changed()
    {
        GameProcessState.Boot(host);
        PlayerData.AddCurrency(CurrencyType.Cash, 1234);
        // Read after the change, so the test doesn't depend on what a new player starts with.
        int cash = PlayerData.Cash;
        PlayerData.TrySpendingFuel(2, true);
        int fuel = PlayerData.Fuel;
        Options.MusicEnabled = false;
        Options.NotificationsEnabled = false;
        // Some frames pass before the shutdown, so the test does not claim that a change survives
        // a stop in the same frame.
        host.RunSeconds(0.5f);
        host.Dispose();

        // The same data folder with a new host: what is read below can only have come from the
        // disk or from static state that the new start kept.
        host = GameProcessState.NewHost(data.Path);
        GameProcessState.Boot(host);
        Assert.Equal(cash, PlayerData.Cash);
        Assert.Equal(fuel, PlayerData.Fuel);
        Assert.False(Options.MusicEnabled);
        Assert.False(Options.NotificationsEnabled);
        // An option nobody touched is still on, so the two that are off were restored one by one.
        Assert.True(Options.SoundEnabled);
    }
}
