/*
 * Gives a race test its own host and cleared process state, then installs freshly parsed balance
 * data before creating the car manager and registering the art; disposal ends the host and clears
 * the state again.
 */
using System.Text;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>A fresh engine with the committed balance data, the car manager and the race art registered.</summary>
internal sealed class RaceArtRun : IDisposable
{
    /// <summary>
    /// The file is read once per process, but each run parses the text again, so changes to one
    /// run's data don't reach the next.
    /// </summary>
    static readonly Lazy<string> balanceText = new(() =>
        File.ReadAllText(Path.Combine(BalanceGenVerb.FindRoot([]), BalanceGenVerb.DataFile), Encoding.UTF8));

    public RaceArtRun(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(null, frameTime);
        ProcessState.Reset();
        var data = GameDataXml.Read(balanceText.Value, "gamedata.xml");
        GameDataXml.InitCars(data, balanceText.Value, "gamedata.xml");
        GameData.instance = data;
        CarManager.Create();
        RaceSceneArt.Register();
        Options.SoundVolume = 1f;
    }

    public HeadlessHost Host { get; }

    public static GameData Data => GameData.instance!;

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
    }
}
