namespace Dragstrip.Game.Racing;

/// <summary>Lives as long as a loading screen and counts its frames and seconds, to look at in a debugger.</summary>
public sealed class DebugLoaderWatchdog : Behaviour
{
    public int frameCount;
    public float time;

    public static string GetTag() => "[LoaderWatchdog] ";

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        time += Time.DeltaTime;
        frameCount++;
    }

    public void Kill() => Destroy(GameObject);
}
