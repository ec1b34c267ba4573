/*
 * Checks how Resources finds assets, both as files under ContentRoot and as objects or factories
 * registered in code. Paths are given without an extension and a lookup also depends on the
 * requested type. The second test follows one factory-made clip through loading, unloading and
 * loading again, and counts the factory's runs.
 */
namespace Dragstrip.Tests;

public class ResourcesTests
{
    [Fact]
    public void Data_files_load_by_path_without_extension_and_stay_inside_the_root()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("XML/Stats"));
        File.WriteAllText(dir.File("XML/Stats/gamedata.xml"), "\uFEFF<gamedata/>");
        File.WriteAllText(dir.File("XML/Stats/extra.json"), "{}");
        File.WriteAllText(dir.File("secret.txt"), "no");
        using var host = new HeadlessHost(new HostOptions { ContentRoot = dir.File("XML") });
        Assert.Equal("<gamedata/>", Resources.Load<TextAsset>("Stats/gamedata")!.Text);
        // Slashes at either end are ignored, so both spellings reach the same cached object.
        Assert.Same(Resources.Load<TextAsset>("Stats/gamedata"), Resources.Load<TextAsset>("/Stats/gamedata/"));
        Assert.Null(Resources.Load<TextAsset>("Stats/none"));
        // The file does exist one level above the root, so null means that the path was refused.
        Assert.Null(Resources.Load<TextAsset>("../secret"));
        Assert.Null(Resources.Load<Sprite>("Stats/gamedata"));
        Assert.Equal(["extra", "gamedata"], Resources.LoadAll<TextAsset>("Stats").Select(t => t.Name));
    }

    [Fact]
    public void Registered_assets_load_all_under_a_path_in_order_and_factories_rebuild_only_what_was_freed()
    {
        using var host = new HeadlessHost();
        var tex = Texture2D.WhitePixel();
        Resources.Register("Sprites/sheet/b", Sprite.Create(tex));
        Resources.Register("Sprites/sheet/a", Sprite.Create(tex));
        // It shares the leading characters but not the folder, so a plain prefix match would
        // wrongly list it.
        Resources.Register("Sprites/sheetOther", Sprite.Create(tex));
        // Registration order is kept, not sorted, and each sprite is named after the last part of
        // its path.
        Assert.Equal(["b", "a"], Resources.LoadAll<Sprite>("Sprites/sheet").Select(s => s.Name));

        var made = 0;
        Resources.RegisterFactory("Audio/click", () => { made++; return new AudioClip("", new float[10], 1, 10); });
        var held = Resources.Load<AudioClip>("Audio/click");
        Assert.Same(held, Resources.Load<AudioClip>("Audio/click"));
        Resources.UnloadUnusedAssets();
        Assert.Same(held, Resources.Load<AudioClip>("Audio/click")); // still referenced: the same clip
        Assert.Equal(1, made);
        // Unlike UnloadUnusedAssets, this drops the clip although held still refers to it, so the
        // next load runs the factory again.
        Resources.UnloadAsset(held);
        Assert.NotSame(held, Resources.Load<AudioClip>("Audio/click"));
        Assert.Equal(2, made);
    }
}
