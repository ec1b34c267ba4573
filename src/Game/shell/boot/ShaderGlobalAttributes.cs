/*
 * Keeps the race look's settings on a component that publishes itself in a static field on waking
 * and withdraws when destroyed.
 */
namespace Dragstrip.Game.Shell;

/// <summary>Scene-wide shader settings of the race look, reachable through <see cref="instance"/>.</summary>
public sealed class ShaderGlobalAttributes : Behaviour
{
    public static ShaderGlobalAttributes? instance;

    [ProcessReset]
    static void ResetForProcess() => instance = null;

    public string SceneMatteBrightness = "";
    public float attribute1;
    public string FakeAO = "";
    public float attribute2;
    public string RimColor = "";
    public Color color1 = Color.White;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A later component may have taken the field in its Awake, so only the current holder
        // clears it.
        if (instance == this) instance = null;
    }

    public void SetValue(float attrib) => attribute1 = attribute2 = attrib;

    public void Refresh() { }
}
