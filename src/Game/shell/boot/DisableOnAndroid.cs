namespace Dragstrip.Game.Shell;

/// <summary>Marks objects that never show in this edition: they hide themselves at creation.</summary>
public sealed class DisableOnAndroid : Behaviour
{
    protected override void Awake() => GameObject.SetActive(false);
}
