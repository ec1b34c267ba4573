using Dragstrip.Engine.Hosts;
using Dragstrip.Game.Core;
using Dragstrip.Game.Data;
using Qor.PlayFabPhotonPlugin;

namespace Dragstrip.Server.Tests;

/// <summary>The game started and ended around a test against the service running in this process.</summary>
internal static class ServiceGame
{
    /// <summary>
    /// A start of the game: a new process as far as every static is concerned, online at <paramref name="address"/>,
    /// the back-end library's answers queued on <paramref name="mainThread"/> and its waits on <paramref name="scheduler"/>
    /// (the host's own when none is given).
    /// </summary>
    public static HeadlessHost Start(HostOptions options, Uri address, MainThreadQueue mainThread, IBackendScheduler? scheduler = null)
    {
        ProcessState.Reset();
        // The service checks replays against the balance the reset just dropped.
        GameData.instance = TestServer.Balance.Data;
        var game = new HeadlessHost(options);
        PlayFabPluginSettings.Transport = HttpBackendTransport.Shared;
        if (scheduler != null) PlayFabPluginSettings.Scheduler = scheduler;
        mainThread.Attach();
        Assert.True(PlayFabPluginSettings.TrySetServerAddress(address.ToString(), out _));
        return game;
    }

    /// <summary>Ends the game, clears its statics, gives the service its balance back and removes the data folder.</summary>
    public static void End(HeadlessHost? game, string dataDir)
    {
        game?.Dispose();
        ProcessState.Reset();
        GameData.instance = TestServer.Balance.Data;
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }
}
