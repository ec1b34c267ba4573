namespace Dragstrip.Engine.Scenes;

/// <summary>
/// Messages addressed to a scene object by name and a method by name, as a platform plugin sends them.
/// Sending is safe from any thread; delivery happens on the main thread at the start of the next frame,
/// to the first active object of that name (a missing object is logged and the message dropped).
/// </summary>
public static class NativeMessages
{
    public static void SendMessage(string objectName, string method, string? arg) =>
        MainThread.Post(() => Deliver(objectName, method, arg));

    private static void Deliver(string objectName, string method, string? arg)
    {
        var go = GameObject.Find(objectName);
        if (go == null)
        {
            Log.Warning($"Native message {method} for missing object \"{objectName}\" dropped");
            return;
        }
        if (go.SendMessage(method, arg) == 0)
            Log.Warning($"Native message {method}: no receiver on \"{objectName}\"");
    }
}
