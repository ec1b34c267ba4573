using System.Collections;

namespace Qor.PlayFabPhotonPlugin;

/// <summary>
/// The library's host object: runs its waits as routines and survives scene loads. When it is destroyed,
/// every wait it still holds is ended as abandoned, so no call is left without an answer.
/// </summary>
public sealed class PlayFabController : Behaviour
{
    public Action onApplicationQuit = () => { };
    public Action<bool> onApplicationPause = _ => { };

    private readonly List<Action<bool>> pending = new();

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    internal void Wait(float seconds, Action<bool> then)
    {
        pending.Add(then);
        StartCoroutine(WaitRoutine(seconds, then));
    }

    private IEnumerator WaitRoutine(float seconds, Action<bool> then)
    {
        yield return new WaitForSecondsRealtime(seconds);
        if (pending.Remove(then)) then(true);
    }

    protected override void OnDestroy()
    {
        Action<bool>[] abandoned = pending.ToArray();
        pending.Clear();
        foreach (Action<bool> then in abandoned) then(false);
    }

    protected override void OnApplicationPause(bool paused) => onApplicationPause?.Invoke(paused);

    protected override void OnApplicationQuit() => onApplicationQuit?.Invoke();
}
