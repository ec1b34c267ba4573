using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>A bar that shows a fraction by scaling its main bar horizontally (its pivot at the left end).</summary>
public sealed class ProgressBar : Behaviour
{
    public Transform? mainBar;
    public bool initialized;
    public Vector3 initialSize;

    protected override void Awake() => Init();

    public void Init()
    {
        if (initialized || mainBar == null) return;
        initialSize = mainBar.LocalScale;
        initialized = true;
    }

    /// <summary>Not clamped: the caller's value is shown as given.</summary>
    public void Set(float progress)
    {
        Init();
        if (mainBar == null) return;
        mainBar.LocalScale = new Vector3(initialSize.X * progress, initialSize.Y, initialSize.Z);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
}
