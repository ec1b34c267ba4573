namespace Dragstrip.Game.Shell;

/// <summary>A persistent object whose visibility flag the options screen clears while it shows; nothing draws from it in this edition.</summary>
public class DebugLangButtons : Behaviour
{
    public static DebugLangButtons? instance;
    public static bool show = true;

    [ProcessReset]
    static void ResetForProcess()
    {
        instance = null;
        show = true;
    }

    protected override void Awake()
    {
        if (instance.IsAlive())
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }
}
