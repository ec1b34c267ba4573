namespace Dragstrip.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Every object not kept across loads is destroyed first.</summary>
    Single,
}
