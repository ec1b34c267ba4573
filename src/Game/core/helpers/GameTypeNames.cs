namespace Dragstrip.Game.Core;

/// <summary>
/// Object names derived from game types. The game's own namespaces are left out, so an object is
/// named as the type is known in the game ("SaveManager", "NexoCallSDK", "Qor.Button"): native plugin
/// messages are addressed by that name.
/// </summary>
public static class GameTypeNames
{
    private const string RootNamespace = "Dragstrip.Game";

    public static string FullName(Type type)
    {
        var name = type.FullName ?? type.Name;
        // A type of one of the game's subsystem namespaces is known by its name alone (nested types keep their "+").
        if (type.Namespace is { } ns && (ns == RootNamespace || ns.StartsWith(RootNamespace + ".", StringComparison.Ordinal)))
            return name[(ns.Length + 1)..];
        return name;
    }
}
