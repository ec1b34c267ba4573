namespace Dragstrip.Engine.Scenes;

/// <summary>Bookkeeping flags of an object. The combined value 52 marks an object that is never saved,
/// survives scene loads and is never freed as an unreferenced resource.</summary>
[Flags]
public enum ObjectFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}
