using System.Globalization;
using Dragstrip.Engine.Raylib;

namespace Dragstrip.Desktop;

public static class Program
{
    /// <summary>Frames a headless run lasts when --frames is not given (10 s of game time).</summary>
    const int HeadlessDefaultFrames = 600;

    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"dragstrip: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.Language is { } lang && !StringManager.HasLanguage(lang))
        {
            Console.Error.WriteLine($"dragstrip: unknown language '{lang}'; the game has: {string.Join(", ", StringManager.supportedLangs)}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (DataFolder.WhyUnusable(options.DataDir) is { } unusable)
        {
            Console.Error.WriteLine($"dragstrip: the data folder {options.DataDir} cannot be used: {unusable}");
            return 2;
        }
        if (!options.Headless && DisplayProbe.WhyNoDisplay() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 2;
        }
        try
        {
            Directory.CreateDirectory(options.DataDir);
            using var log = LogFile.Open(options.DataDir);
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Dragstrip stopped on an error: {e}");
            return 1;
        }
    }

    static HostOptions HostOptionsFor(LaunchOptions o)
    {
        Directory.CreateDirectory(o.DataDir);
        StringManager.LanguageOverride = o.Language;
        RaceAutoDriver.On = o.Autodrive;
        // The one switch that takes the back-end library online; without it nothing leaves the machine.
        Qor.PlayFabPhotonPlugin.PlayFabPluginSettings.TrySetServerAddress(o.Backend, out _);
        PublisherSandbox.ForcedOn = o.StoreSandbox;
        Dragstrip.Game.Versus.VersusEntry.ForcedOn = o.Versus;
        PublisherTexts.TrySetDownloadBase(o.PublisherTexts, out _);
        PublisherTexts.ServicePhone = o.ServicePhone;
        NexoCallSDK.KeyboardHooks = o.PublisherKeys;
        // The desktop has no social network: only these developer settings give its stand-in a player and friends.
        Dragstrip.Platform.Social.SocialNetwork.StandIn = new Dragstrip.Platform.Social.SocialStandInSettings
        {
            Identity = o.SocialStandIn,
            Friends = o.SocialFriends,
        };
        // A run that measures frame times also shows the frame rate in races.
        TextMeshFPS.ShownInRace = o.FrameStats;
        return new HostOptions { ScreenWidth = o.Width, ScreenHeight = o.Height, DataDir = o.DataDir, Seed = o.Seed };
    }

    /// <summary>Registers the game and loads the first scene; false (after saying so) for an unknown scene.</summary>
    static bool Start(Host host, string scene)
    {
        GameBoot.RegisterScenes();
        // The menu pictures and sounds are made on worker threads while the first scene runs (the large pictures once
        // the menu is up). What making them leaves behind goes back to the system after each piece of music, once they
        // end and once the large pictures are painted.
        var desktop = host as DesktopHost;
        Action? release = desktop is null ? null : desktop.ReleaseMemoryAfterFrame;
        var ahead = Task.WhenAll(MenuArt.PaintAhead(release), MenuSounds.MakeAhead(release));
        if (desktop != null) ahead.ContinueWith(_ => desktop.ReleaseMemoryAfterFrame(), TaskScheduler.Default);
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"dragstrip: unknown scene '{scene}'; the game has: {string.Join(", ", SceneManager.RegisteredScenes)}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return false;
        }
        // A race scene started on its own comes in through the loading screen, as from the menu: the
        // screen is drawn while the heavy scene is built, not a blank window.
        if (RaceScenes.AllScenes.Contains(scene))
        {
            host.LoadFirstScene(IntersceneLoader.SceneName);
            RaceLoader.LoadSceneOnItsOwn(scene);
        }
        else
            host.LoadFirstScene(scene);
        return true;
    }

    /// <summary>Where a headless run's clock starts when neither the option nor the save names a time.</summary>
    static readonly DateTime HeadlessEpoch = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    static int RunHeadless(LaunchOptions o)
    {
        using var host = new HeadlessHost(HostOptionsFor(o)) { RethrowExceptions = false };
        // The same save, options and input give the same save: the clock runs with the frames, from where the save's
        // own clock stopped (never back, which the game would take for a clock turned back).
        DeviceClock.FollowFrames(o.Clock ?? DateTimeStore.Stored() ?? HeadlessEpoch);
        if (!Start(host, o.Scene)) return 2;
        var walk = Walk(o);
        int frames = o.Frames ?? HeadlessDefaultFrames;
        for (int i = 0; i < frames && !host.QuitRequested; i++) host.RunFrame();
        if (o.FrameStats) Console.WriteLine($"headless: {Time.FrameCount} frames of {host.FrameTime * 1000:0.##} ms");
        // A script must see that the game stopped on its error screen instead of reaching the menu, or a walk that stopped.
        return Global.startFault != null || !WalkEnded(walk) ? 1 : 0;
    }

    // The frames the figures are about: the menu's from when it first takes input; a race's while it runs at the
    // full frame rate (the finish overlay plays at half of it).
    static void Watch(FrameFigures figures, bool menuLoaded)
    {
        if (figures.HasWindow)
        {
            if (figures.Watching && RaceScenes.AllScenes.Contains(SceneManager.ActiveSceneName) && !FullRate) figures.StopWatching();
            return;
        }
        if (menuLoaded && MenuControl.InputEnabled) figures.WatchFromNextFrame("after the menu takes input");
        else if (RaceScenes.AllScenes.Contains(SceneManager.ActiveSceneName) && FullRate) figures.WatchFromNextFrame("of the race");
    }

    // The walk's steps run where a click's would, inside the frame, so the frame figures count what they cost.
    static MenuWalk? Walk(LaunchOptions o)
    {
        if (!o.MenuWalk) return null;
        var walk = new MenuWalk();
        FrameHooks.EarlyUpdate += walk.Advance;
        return walk;
    }

    /// <summary>Says how the menu walk went; false when it stopped before its end.</summary>
    static bool WalkEnded(MenuWalk? walk)
    {
        if (walk == null) return true;
        if (walk.Done) Console.WriteLine($"menu walk: all {walk.StepsTaken} steps taken");
        else Console.Error.WriteLine($"dragstrip: the menu walk stopped after {walk.StepsTaken} steps, waiting to {walk.StoppedAt ?? "go on when the run ended"}");
        return walk.Done;
    }

    static bool FullRate => Time.TargetFrameRate <= 0 || Time.TargetFrameRate >= 60;

    static int RunWindow(LaunchOptions o)
    {
        using var host = DesktopHost.Open(HostOptionsFor(o), "Dragstrip");
        if (o.Clock is { } clock) DeviceClock.FollowFrames(clock);
        if (o.FrameTimeMs is { } frameMs) host.FixedFrameTime = frameMs / 1000;
        if (!Start(host, o.Scene)) return 2;
        int? last = o.Frames - 1;
        // The menu is on screen from the first frame drawn after the loading screen has gone.
        bool booting = o.Scene == Global.LoaderSceneName, menuUp = false;
        double? menuShownMs = null;
        var figures = o.FrameStats ? host.CountFigures() : null;
        var walk = Walk(o);
        host.Run(o.Frames, n =>
        {
            bool menuLoaded = SceneManager.ActiveSceneName == Loader.MenuSceneName && !Loader.instance.IsAlive();
            menuUp = booting && menuShownMs is null && menuLoaded;
            if (figures != null) Watch(figures, menuLoaded);
            if (o.ScreenshotPath is not null && n == last) host.CaptureNextFrame(o.ScreenshotPath);
        }, n =>
        {
            if (menuUp && menuShownMs is null) menuShownMs = DesktopHost.SinceProcessStartMs();
        });
        int code = Global.startFault != null || !WalkEnded(walk) ? 1 : 0;

        if (o.ScreenshotPath is not null)
        {
            // Closed or quit before the frame limit: the window still shows the last frame.
            if (host.LastScreenshot is null) host.CaptureShownFrame(o.ScreenshotPath);
            if (host.LastScreenshot is not { Written: true })
            {
                Console.Error.WriteLine($"dragstrip: the screenshot could not be written to {o.ScreenshotPath}");
                code = 1;
            }
        }
        if (o.FrameStats)
        {
            var lines = host.FrameStatsLines().ToList();
            if (menuShownMs is { } menuMs) lines.Insert(1, string.Create(CultureInfo.InvariantCulture, $"menu shown after {menuMs:0} ms"));
            foreach (string line in lines) Console.WriteLine(line);
        }
        return code;
    }
}
