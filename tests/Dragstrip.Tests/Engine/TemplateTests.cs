/*
 * Checks that a registered template is built once, lies dormant and yields independent copies, and
 * that Instantiate copies live objects and materials as well. Build makes a two-object hierarchy
 * of Widgets whose fields cover a child object, a child component, a shared asset, a list and an
 * array, so a copy shows which references are remapped, shared or duplicated. Awake writes down
 * what it could see, which tells whether it ran and whether the fields were filled by then.
 */
namespace Dragstrip.Tests;

public class TemplateTests
{
    public sealed class Widget : Behaviour
    {
        /// <summary>
        /// Static, so it outlives a single test; the test sets it to 0 before registering the
        /// template.
        /// </summary>
        public static int builds;
        public GameObject? part;
        public Widget? peer;
        public Material? shared;
        public List<int> values = new();
        public int[] numbers = [];
        public string awakeSaw = "";
        public int label;

        protected override void Awake() => awakeSaw = $"{label}:{part?.Name}";
    }

    private static GameObject Build(Material shared)
    {
        Widget.builds++;
        var root = new GameObject("Widget");
        var part = new GameObject("Part");
        part.Transform.SetParent(root.Transform);
        var w = root.AddComponent<Widget>();
        w.part = part;
        // The Part's own Widget has no part of its own, which later tells the two Widgets of a
        // copy apart.
        w.peer = part.AddComponent<Widget>();
        w.shared = shared;
        w.values.Add(1);
        w.numbers = [1, 2];
        w.label = 7;
        return root;
    }

    [Fact]
    public void A_template_is_built_once_stays_dormant_and_each_copy_is_independent()
    {
        using var host = new HeadlessHost();
        var shared = new Material();
        Widget.builds = 0;
        Resources.RegisterTemplate("Prefabs/Widget", () => Build(shared));

        var template = Resources.Load<GameObject>("Prefabs/Widget")!;
        Assert.Same(template, Resources.Load<GameObject>("Prefabs/Widget"));
        Assert.Equal(1, Widget.builds);
        Assert.False(template.ActiveInHierarchy);
        // A dormant template stays out of searches even when inactive objects are asked for.
        Assert.Empty(GameObject.FindObjectsOfType<Widget>(includeInactive: true));
        Assert.Equal("", template.GetComponent<Widget>()!.awakeSaw);

        var a = EngineObject.Instantiate(template).GetComponent<Widget>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Widget>()!;
        Assert.Equal("7:Part", a.awakeSaw); // fields are in place before Awake
        Assert.NotSame(a.part, b.part);
        // References inside the hierarchy must point into the copy itself, not back at the
        // template.
        Assert.Same(a.part, a.Transform.Find("Part")!.GameObject);
        Assert.Same(a.peer, a.part!.GetComponent<Widget>());
        Assert.Same(shared, a.shared);
        a.values.Add(2);
        a.numbers[0] = 9;
        Assert.Equal([1], b.values);
        Assert.Equal(1, b.numbers[0]);
        Assert.Equal(1, Widget.builds);
        // Two copies hold four Widgets; only the root ones have a part, so the filter leaves 2.
        Assert.Equal(2, GameObject.FindObjectsOfType<Widget>().Count(w => w.part != null));
    }

    [Fact]
    public void Copying_a_live_object_copies_its_active_state_and_a_missing_template_loads_as_null()
    {
        using var host = new HeadlessHost();
        var src = new GameObject("src");
        src.AddComponent<Recorder>();
        src.SetActive(false);
        var copy = EngineObject.Instantiate(src);
        Assert.False(copy.ActiveSelf);
        Assert.Equal("src(Clone)", copy.Name);
        Assert.Null(Resources.Load<GameObject>("Prefabs/None"));
        var m = new Material { Color = Color.Red };
        m.SetFloat("_Progress", 1f);
        var mc = EngineObject.Instantiate(m);
        mc.SetFloat("_Progress", 0.5f);
        Assert.Equal(1f, m.GetFloat("_Progress"));
        Assert.Equal(Color.Red, mc.Color);
        Assert.Null(Resources.Load<GameObject>("../etc/passwd"));
    }
}
