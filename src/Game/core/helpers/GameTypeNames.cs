namespace Dragstrip.Game;

/// <summary>
/// Object names derived from game types. The game's own root namespace is left out, so an object is
/// named as the type is known in the game ("SaveManager", "NexoCallSDK", "Qor.Button"): native plugin
/// messages are addressed by that name.
/// </summary>
public static class GameTypeNames
{
    private const string RootNamespace = "Dragstrip.Game.";

    public static string FullName(Type type)
    {
        var name = type.FullName ?? type.Name;
        return name.StartsWith(RootNamespace, StringComparison.Ordinal) ? name[RootNamespace.Length..] : name;
    }
}
