namespace Dragstrip.Game.Core;

/// <summary>
/// The creation convention of persistent managers: one component on its own object named after the
/// class, under the persistent anchor. A manager's <c>Create()</c> goes through <see cref="Create{T}"/>,
/// which hands back the live instance when there is one, so a manager reached early through
/// <c>Instance</c> and created again by the start-up order never exists twice:
/// <code>
/// static SaveManager? instance;
/// public static SaveManager Create() => ManagerInstance.Create(ref instance, m => m.Load());
/// public static SaveManager Instance => ManagerInstance.Get(ref instance, () => Create());
/// </code>
/// </summary>
public static class ManagerInstance
{
    /// <summary>The live instance, or a new one under the anchor after <paramref name="setUp"/> ran on it.</summary>
    public static T Create<T>(ref T? instance, Action<T>? setUp = null) where T : Component, new()
    {
        if (instance.IsAlive()) return instance;
        var made = CreationHelper.SpawnScriptInstance<T>(PersistentAnchor.Get());
        instance = made;
        setUp?.Invoke(made);
        return made;
    }

    /// <summary>The live instance, else whatever <paramref name="create"/> makes.</summary>
    public static T Get<T>(ref T? instance, Func<T> create) where T : Component
    {
        if (instance.IsAlive()) return instance;
        return create();
    }
}
