using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>A small picture of loading screens that keeps turning: a full turn every 0.3 s.</summary>
public sealed class LoadingSpinner : Behaviour
{
    public Transform? down;

    protected override void Start()
    {
        down?.RotateBy(new Vector3(0, 0, 360f), 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }
}
