using System.Collections;

namespace Dragstrip.Game.Versus;

/// <summary>The two endless loops of the older multiplayer: reloading the boards and rebuilding the ranking
/// rivals. With the mode unusable in this edition each pass only waits.</summary>
public class MultiplayerDataRefresher : Behaviour
{
    public const float Pass = 30f;

    public static MultiplayerDataRefresher? instance;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    public static void Init() => instance = CreationHelper.SpawnScriptInstance<MultiplayerDataRefresher>(PersistentAnchor.Get());

    static MultiplayerDataRefresher Ensure()
    {
        if (!instance.IsAlive()) Init();
        return instance!;
    }

    public void StartRefreshCheck() => Ensure().StartCoroutine(ReloadBoards());

    public void RankingRefresh() => Ensure().StartCoroutine(RebuildRanking());

    static IEnumerator ReloadBoards()
    {
        while (true) yield return new WaitForSeconds(Pass);
    }

    static IEnumerator RebuildRanking()
    {
        while (true) yield return new WaitForSeconds(Pass);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
