using EventExtensions;

namespace Dragstrip.Game.Shell;

/// <summary>Turns the back key (Escape on the desktop) into <see cref="EscapeEvent"/>, once per press.</summary>
public class EscapeButtonListener : Behaviour
{
    public const string ObjectName = "EscapeListener";

    public static event EventDelegate? EscapeEvent;
    public static bool created;
    static EscapeButtonListener? live;

    [ProcessReset]
    static void ResetForProcess()
    {
        EscapeEvent = null;
        created = false;
        live = null;
    }

    public static void Create()
    {
        // A fresh engine (each test host starts one) has lost the old listener object.
        if (created && live.IsAlive())
            return;
        if (Application.Platform == "IPhonePlayer")
            return;
        var go = new GameObject(ObjectName);
        go.Transform.SetParent(PersistentAnchor.Get(), false);
        live = go.AddComponent<EscapeButtonListener>();
        created = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
            EscapeEvent?.Invoke();
    }
}
