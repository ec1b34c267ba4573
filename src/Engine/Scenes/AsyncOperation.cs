namespace Dragstrip.Engine.Scenes;

/// <summary>A load that completes over several frames; poll <see cref="Progress"/> and <see cref="IsDone"/>
/// each frame or yield it from a routine.</summary>
public sealed class AsyncOperation : IAsyncWait
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 to 1: rises to 0.9 while loading, 1 once the scene is in place.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load holds at 0.9 and the scene is not put in place.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised on the main thread when the operation is done.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        var handler = Completed;
        if (handler != null) World.Guard(() => handler(this));
    }
}
