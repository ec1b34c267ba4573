/*
 * Appends entries such as "r.Awake" to one static list, so a test can check the order of calls
 * across several behaviours, told apart by Id. The list outlives the objects and hosts, so Clear
 * has to be called before a new recording.
 */
namespace Dragstrip.Tests;

/// <summary>A behaviour that writes each lifecycle call and each timed call into a shared log.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Calls = new();
    public string Id = "r";

    public static void Clear() => Calls.Clear();

    private void Note(string what) => Calls.Add($"{Id}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");

    /// <summary>
    /// The frame number shows when a delayed or repeated call really ran, as in "r.Ping@3".
    /// </summary>
    public void Ping() => Note($"Ping@{Time.FrameCount}");
    public void Pong() => Note($"Pong@{Time.FrameCount}");
}
