namespace Dragstrip.Game.Shell;

/// <summary>A marker component of loading scenes; it has no behaviour of its own.</summary>
public sealed class MainLoader : Behaviour
{
}
