/*
 * Pins the life cycle of two singleton bases, MonoSingleton and the lock-guarded Singleton:
 * adopting a component already in the scene, creating a kept one on first use, and giving null
 * after its object is destroyed. Every test opens a HeadlessHost first, because the game objects
 * need a running engine. The bases keep static state for each closed generic type, which is why
 * the tests don't share the nested types.
 */
namespace Dragstrip.Tests;

public class SingletonTests
{
    // Each test uses its own singleton types: their statics live for the whole test run.
    public sealed class AdoptedSingleton : MonoSingleton<AdoptedSingleton>
    {
        /// <summary>
        /// Counts Init calls, so a test can tell adoption, which leaves it at 0, from creation.
        /// </summary>
        public int inits;
        public override void Init() => inits++;
    }

    public sealed class DestroyedSingleton : MonoSingleton<DestroyedSingleton>;

    public sealed class FreshSingleton : MonoSingleton<FreshSingleton>
    {
        public int inits;
        public override void Init() => inits++;
    }

    public sealed class TwiceFound : Singleton<TwiceFound>;

    public sealed class LockedSingleton : Singleton<LockedSingleton>;

    [Fact]
    public void Create_adopts_an_existing_object_named_after_the_type_without_init()
    {
        using var host = new HeadlessHost();
        // The leading dot and the short type name must match what Create looks for, and the object
        // must exist before Create runs; otherwise a second component would appear.
        var existing = new GameObject(".AdoptedSingleton").AddComponent<AdoptedSingleton>();
        AdoptedSingleton.Create();
        Assert.Same(existing, AdoptedSingleton.Instance);
        Assert.Equal(0, existing.inits);
        Assert.Single(GameObject.FindObjectsOfType<AdoptedSingleton>());
    }

    [Fact]
    public void First_use_creates_one_kept_instance_and_initialises_it_once()
    {
        using var host = new HeadlessHost();
        // An empty scene is enough: loading it is what would remove an instance that wasn't kept
        // across loads.
        SceneManager.Register("Next", () => { });
        var a = FreshSingleton.Instance;
        // Create on an existing instance must change nothing; a second Init would make the count
        // below 2.
        FreshSingleton.Create();
        SceneManager.LoadScene("Next");
        Assert.Same(a, FreshSingleton.Instance);
        Assert.True(a.IsAlive());
        Assert.Equal(1, a.inits);
        Assert.Equal(".FreshSingleton", a.Name);
        // The mask lets other flags be set as well and demands just the DontSave bits.
        Assert.Equal(ObjectFlags.DontSave, a.GameObject.Flags & ObjectFlags.DontSave);
        Assert.Equal("[FreshSingleton] ", FreshSingleton.GetTag());
    }

    [Fact]
    public void After_its_object_is_destroyed_the_instance_is_gone_for_good()
    {
        using var host = new HeadlessHost();
        var a = DestroyedSingleton.Instance;
        EngineObject.DestroyImmediate(a.GameObject);
        Assert.False(DestroyedSingleton.HasInstance());
        // Asking for the instance again must not build a replacement, which the search by name
        // below confirms.
        Assert.Null(DestroyedSingleton.Instance);
        Assert.Null(GameObject.Find(".DestroyedSingleton"));
    }

    [Fact]
    public void Lock_guarded_singleton_with_two_components_present_returns_the_first_and_creates_nothing()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("one").AddComponent<TwiceFound>();
        new GameObject("two").AddComponent<TwiceFound>();
        Assert.Same(first, TwiceFound.Instance);
        Assert.Equal(2, GameObject.FindObjectsOfType<TwiceFound>().Length);
    }

    [Fact]
    public void Lock_guarded_singleton_creates_a_kept_object_named_after_the_type()
    {
        using var host = new HeadlessHost();
        var s = LockedSingleton.Instance;
        Assert.Same(s, LockedSingleton.Instance);
        // This base names the object with the namespace and the outer type, so the piece after the
        // last dot still holds the plus sign of a nested type.
        Assert.Equal("SingletonTests+LockedSingleton", s.Name.Split('.')[^1]);
        Assert.True(s.GameObject.KeepAcrossLoads);
        EngineObject.DestroyImmediate(s.GameObject);
        Assert.Null(LockedSingleton.Instance);
    }
}
