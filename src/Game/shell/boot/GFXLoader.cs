using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>Spins its object once about y in a second, then hides it.</summary>
public sealed class GFXLoader : Behaviour
{
    protected override void Start()
    {
        Transform.RotateBy(new Vector3(0, 360f, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => { if (this.IsAlive()) GameObject.SetActive(false); });
    }
}
