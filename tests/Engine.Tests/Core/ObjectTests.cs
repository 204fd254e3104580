/*
 * Pins down object life cycle, hook order, copying, scenes and messages, and in TransformTests how
 * world values follow the parent chain. Tests build objects with Make on their own TestEngine and
 * advance it with Host.Frame or RunFor. Destruction, for one, shows only after a frame, so the
 * place of each Frame call is part of what is tested. Small components record what the engine did
 * to them. The transform tests run no frames and compare with values worked out by hand or rebuilt
 * from the local ones.
 */
using System.Numerics;
using Engine2D;

namespace Quiz.Engine.Tests.Core;

public class ObjectTests
{
    [Fact]
    public void Hooks_run_in_order_and_start_once_also_for_objects_activated_later()
    {
        using var t = new TestEngine();
        var go = t.Make("late");
        // Deactivated before the component is added, so not even Awake may run yet.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        t.Host.RunFor(0.5);
        Assert.Empty(p.Calls);
        Assert.Equal(0, p.Updates);

        go.SetActive(true);
        t.Host.Frame();
        go.SetActive(false);
        t.Host.Frame();
        go.SetActive(true);
        t.Host.Frame();
        Assert.Equal(new[] { "Awake", "Start" }, p.Names);
        // Three frames follow the first activation, but the middle one finds the object inactive:
        // 2 updates. The second activation repeats neither Awake nor Start.
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void Inactive_parent_or_disabled_component_gets_no_frame_calls()
    {
        using var t = new TestEngine();
        var parent = t.Make("parent");
        var child = t.Make("child", parent.transform);
        var p = child.AddComponent<Probe>();
        var q = t.Make("other").AddComponent<Probe>();
        t.Host.Frame();
        // Counts are taken after a first frame, so the test needs only that they stop growing,
        // whatever they had reached.
        int pBefore = p.Updates, qBefore = q.Updates;
        parent.SetActive(false);
        q.enabled = false;
        t.Host.RunFor(0.5);
        // Switching off the parent leaves the child's own flag alone: activeSelf stays true while
        // activeInHierarchy, which takes in the ancestors, turns false.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        Assert.Equal(pBefore, p.Updates);
        Assert.Equal(qBefore, q.Updates);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        using var t = new TestEngine();
        var parent = t.Make("parent");
        var child = t.Make("child", parent.transform);
        var p = child.AddComponent<Probe>();
        t.Host.Frame();
        t.Engine.Destroy(parent);
        // Destroy leaves parent and child in place until a frame completes, so code running before
        // that still sees them as existing.
        Assert.False(parent.IsDestroyed);
        Assert.True(child.Exists());
        t.Host.Frame();
        // The C# references stay non-null after destruction, so a null check would not notice it;
        // Exists does.
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.False(p.Exists());
        Assert.Contains("OnDestroy", p.Names);
        Assert.Null(t.Engine.Find("child"));
        // Works only because Exists is an extension method: an instance call on null would throw.
        Assert.False(((Component?)null).Exists());
    }

    [Fact]
    public void Components_are_found_on_children_active_only_or_all()
    {
        using var t = new TestEngine();
        var root = t.Make("root");
        var a = t.Make("a", root.transform);
        var b = t.Make("b", root.transform);
        var pa = a.AddComponent<Probe>();
        var pb = b.AddComponent<Probe>();
        a.SetActive(false);
        // The inactive a comes first among the children, so the default search passes over it to
        // pb, while including inactive objects lets the earlier pa win. FindObjectOfType passes
        // over it as well.
        Assert.Same(pb, root.GetComponentInChildren<Probe>());
        Assert.Same(pa, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(true).Count());
        Assert.Same(pb, t.Engine.FindObjectOfType<Probe>());
    }

    /// <summary>
    /// Carries the cases a copy has to tell apart: an inner object, an inner component, an object
    /// outside the template, a list of references and a list of plain values.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? child;
        public Probe? probe;
        public GameObject? outside;
        public List<GameObject> list = new();
        public List<int> numbers = new() { 1 };
    }

    [Fact]
    public void Copying_a_template_redirects_inner_references_and_keeps_outer_ones()
    {
        using var t = new TestEngine();
        var outside = t.Make("outside");
        var template = t.Make("tile");
        var child = t.Make("img", template.transform);
        child.transform.localPosition = new Vector3(3, 4, 0);
        var h = template.AddComponent<Holder>();
        h.child = child;
        h.probe = child.AddComponent<Probe>();
        h.outside = outside;
        h.list.Add(child);

        // No frame runs in this test, so everything checked below has to be done by the time
        // Instantiate returns.
        var copy = t.Engine.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;
        var childCopy = copy.transform.Find("img")!.gameObject;
        Assert.NotSame(child, childCopy);
        Assert.Same(childCopy, hc.child);
        Assert.Same(childCopy.GetComponent<Probe>(), hc.probe);
        Assert.Same(outside, hc.outside);
        Assert.Same(childCopy, hc.list[0]);
        // The template's list must still hold the original child; redirecting the entry in a
        // shared list would have changed both.
        Assert.Same(child, h.list[0]);
        Assert.Equal(new Vector3(3, 4, 0), childCopy.transform.localPosition);
        Assert.Contains("Awake", hc.probe!.Names);
        // Adding through the copy shows that the list itself was duplicated, not just the
        // reference to it.
        hc.numbers.Add(2);
        Assert.Equal(new[] { 1 }, h.numbers);
    }

    [Fact]
    public void Scene_load_replaces_everything_but_survivors_and_unknown_scenes_are_refused()
    {
        using var t = new TestEngine();
        int built = 0;
        t.Engine.Scenes.Register("A", e => { built++; new GameObject(e, "a-object").AddComponent<Probe>(); });
        var survivor = t.Make("music");
        survivor.DontDestroyOnLoad = true;
        var loaded = new List<string>();
        t.Engine.Scenes.SceneLoaded += loaded.Add;

        Assert.True(t.Engine.Scenes.LoadScene("A"));
        Assert.NotNull(t.Engine.Find("music"));
        t.Host.Frame();
        // Kept so that a reload of the same scene can be told from no reload: this object must be
        // gone although a new one bears its name.
        var first = t.Engine.Find("a-object");
        Assert.NotNull(first);
        t.Engine.Scenes.LoadScene("A");
        t.Host.Frame();
        Assert.False(first!.Exists());
        Assert.NotNull(t.Engine.Find("a-object"));
        Assert.True(survivor.Exists());
        Assert.Equal(new[] { "A", "A" }, loaded);

        // An unregistered name gives false and a logged error rather than an exception. The frame
        // run afterwards shows that no load was left pending, as A stays active.
        Assert.False(t.Engine.Scenes.LoadScene("Nowhere"));
        Assert.Contains(t.Errors, e => e.Contains("Nowhere"));
        t.Host.Frame();
        Assert.Equal("A", t.Engine.Scenes.ActiveScene);
    }

    private sealed class NeedsReference : Component
    {
        public GameObject? target;
        public string? seen;
        /// <summary>
        /// Takes the name at the moment it runs; if target were still null then, seen would stay
        /// null, since Awake is not repeated.
        /// </summary>
        protected override void Awake() => seen = target?.name;
    }

    [Fact]
    public void Creation_hooks_of_a_scene_run_after_its_references_are_set()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("S", e =>
        {
            // AddComponent comes before the assignment, so an Awake run inside it would find no
            // target. The test passes only if the hook waits at least until target is set.
            var n = new GameObject(e, "holder").AddComponent<NeedsReference>();
            n.target = new GameObject(e, "target");
        });
        t.Engine.Scenes.LoadScene("S");
        t.Host.Frame();
        Assert.Equal("target", t.Engine.FindObjectOfType<NeedsReference>()!.seen);
    }

    [Fact]
    public void Scene_enumeration_is_stable_roots_in_creation_order_then_subtrees()
    {
        using var t = new TestEngine();
        var a = t.Make("a");
        var b = t.Make("b");
        t.Make("a1", a.transform);
        t.Make("b1", b.transform);
        t.Make("a2", a.transform);
        var names = t.Engine.SceneObjects().Select(o => o.name).ToList();
        // Creation order was a, b, a1, b1, a2, yet each root is followed by its own children, in
        // the order they were made, before the next root comes.
        Assert.Equal(new[] { "a", "a1", "a2", "b", "b1" }, names);
        Assert.Equal(names, t.Engine.SceneObjects().Select(o => o.name).ToList());
    }

    [Fact]
    public void Messages_by_name_reach_every_component_that_has_the_method_and_log_when_none_does()
    {
        using var t = new TestEngine();
        var go = t.Make("target");
        var p1 = go.AddComponent<Probe>();
        var p2 = go.AddComponent<Probe>();
        go.SendMessage(nameof(Probe.Ping));
        go.SendMessage(nameof(Probe.Value), 0.5f);
        Assert.Contains("Ping", p1.Names);
        Assert.Contains("Ping", p2.Names);
        Assert.Contains("Value 0.50", p1.Names);
        // No component has this method: the call must not throw, and the logged error names both
        // method and object so that the faulty call can be traced.
        go.SendMessage("Missing");
        Assert.Contains(t.Errors, e => e.Contains("Missing") && e.Contains("target"));
    }

    [Fact]
    public void Frame_hooks_run_in_object_then_component_order_as_components_come_and_go()
    {
        using var t = new TestEngine();
        var order = new List<string>();
        var first = t.Make("first");
        var second = t.Make("second");
        second.AddComponent<Named>().Init("second.a", order);
        t.Host.Frame();
        // Added to the earlier object after the later one's: still called before it, from the next frame on.
        var late = first.AddComponent<Named>().Init("first.late", order);
        var spawner = second.AddComponent<Named>().Init("second.spawner", order);
        spawner.Spawn = () => t.Make("third").AddComponent<Named>().Init("third.a", order);
        t.Host.Frame();
        // Drops the frame in which the spawner made third; the next one shows the settled order,
        // with third last because it is the newest root.
        order.Clear();
        t.Host.Frame();
        Assert.Equal(new[] { "first.late", "second.a", "second.spawner", "third.a" }, order);

        // A destroyed component and one on a destroyed object are called no more; the others keep their order.
        t.Engine.Destroy(late);
        t.Engine.Destroy(second);
        t.Host.Frame();
        // Destruction takes effect at the end of a frame, so the frame that carries it out is
        // dropped and only the following one is judged.
        order.Clear();
        t.Host.Frame();
        Assert.Equal(new[] { "third.a" }, order);
    }

    private sealed class Named : Component
    {
        private string _name = "";
        private List<string> _into = new();
        public Action? Spawn;

        /// <summary>
        /// Returns this so that AddComponent and Init chain into one expression. The components
        /// write to the caller's list, not a copy, which is how calls on different objects end up
        /// in one sequence.
        /// </summary>
        public Named Init(string name, List<string> into)
        {
            _name = name;
            _into = into;
            return this;
        }

        protected override void Update()
        {
            _into.Add(_name);
            // Made during the pass: first called on the next frame.
            Spawn?.Invoke();
            // Cleared after use, so one object is spawned however many frames follow.
            Spawn = null;
        }
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestEngine();
        // Made first, so its Update comes before that of good; an update counted on p therefore
        // shows that the pass went on after the exception.
        t.Make("bad").AddComponent<Throws>();
        var p = t.Make("good").AddComponent<Probe>();
        t.Host.RunFor(0.1);
        Assert.True(p.Updates > 0);
        Assert.Contains(t.Errors, e => e.Contains("Throws.Update") && e.Contains("boom"));
    }

    private sealed class Throws : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

public class TransformTests
{
    [Fact]
    public void World_values_follow_parents_with_negative_scale_and_rotation()
    {
        using var t = new TestEngine();
        var parent = t.Make("parent");
        parent.transform.localPosition = new Vector3(10, 20, 0);
        parent.transform.localScale = new Vector3(-2, 1, 1);
        var child = t.Make("child", parent.transform);
        child.transform.localPosition = new Vector3(5, 1, 0);
        // The parent scales the child's offset before its own position is added: x = 10 + 5 * -2 =
        // 0 and y = 20 + 1 = 21.
        Assert.Equal(new Vector3(0, 21, 0), child.transform.position);
        Assert.Equal(new Vector3(-2, 1, 1), child.transform.lossyScale);

        child.transform.position = new Vector3(-4, 0, 3);
        // The setter works backwards through the parent: x = (-4 - 10) / -2 = 7 and y = 0 - 20 =
        // -20.
        Assert.Equal(new Vector3(7, -20, 3), child.transform.localPosition);

        parent.transform.localScale = Vector3.One;
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var p = child.transform.position;
        // After a quarter turn local (1, 0) points along y, giving (10, 20 + 1). Float rotation is
        // inexact, hence the comparison to 4 decimals.
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(21f, p.Y, 4);
    }

    /// <summary>
    /// Compares rotations rather than angles, because different triples can describe the same
    /// rotation, in particular at x = -90, where two of the axes fall together.
    /// </summary>
    [Theory]
    [InlineData(-90, 0, 0)]
    [InlineData(0, 0, 180)]
    [InlineData(30, 45, 60)]
    public void Euler_angles_round_trip_through_world_rotation(float x, float y, float z)
    {
        using var t = new TestEngine();
        var go = t.Make("o");
        go.transform.eulerAngles = new Vector3(x, y, z);
        var back = go.transform.eulerAngles;
        var q1 = Transform.EulerToQuaternion(new Vector3(x, y, z));
        var q2 = Transform.EulerToQuaternion(back);
        // Abs is needed because q and -q are the same rotation. The dot product is the cosine of
        // half the angle between the two, so 0.9999 allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back}");
    }

    // A chain root → middle → leaf whose world matrices were all read, then one change somewhere in it.
    private static readonly Dictionary<string, Action<Transform, Transform, Transform, Transform>> ChainChanges = new()
    {
        ["root moved"] = (root, _, _, _) => root.localPosition += new Vector3(3, 0, 0),
        ["root turned"] = (root, _, _, _) => root.localEulerAngles = new Vector3(0, 0, 30),
        ["root rotation set"] = (root, _, _, _) => root.localRotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0, 0.4f),
        ["middle scaled"] = (_, middle, _, _) => middle.localScale = new Vector3(-2, 1, 1),
        ["middle placed in the world"] = (_, middle, _, _) => middle.position = new Vector3(7, 8, 9),
        ["leaf moved"] = (_, _, leaf, _) => leaf.localPosition = new Vector3(0, 1, 0),
        ["leaf to another parent, world kept"] = (_, _, leaf, other) => leaf.SetParent(other),
        ["leaf to another parent, local kept"] = (_, _, leaf, other) => leaf.SetParent(other, worldPositionStays: false),
        ["middle to the top"] = (_, middle, _, _) => middle.SetParent(null),
        ["other parent moved after the leaf went under it"] = (_, _, leaf, other) =>
        {
            leaf.SetParent(other, worldPositionStays: false);
            // Has the matrix worked out under the new parent before that parent moves; without
            // this read, a leaf that misses the move could go unnoticed.
            _ = leaf.localToWorldMatrix;
            other.localPosition = new Vector3(-5, 0, 0);
        },
    };

    /// <summary>
    /// Gives xUnit the keys only, and the test looks the action up by name, so an entry added to
    /// ChainChanges becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> ChainChangeNames => new(ChainChanges.Keys);

    [Theory]
    [MemberData(nameof(ChainChangeNames))]
    public void World_matrices_read_before_a_change_up_or_down_the_chain_follow_it(string change)
    {
        using var t = new TestEngine();
        var root = t.Make("root").transform;
        var middle = t.Make("middle", root).transform;
        var leaf = t.Make("leaf", middle).transform;
        var other = t.Make("other").transform;
        root.localPosition = new Vector3(10, 20, 1);
        middle.localEulerAngles = new Vector3(0, 0, 90);
        leaf.localPosition = new Vector3(5, 0, 0);
        leaf.localScale = new Vector3(2, 2, 1);
        other.localPosition = new Vector3(100, 0, 0);
        // Gives each Transform the chance to keep its matrix; without this read a stale value
        // could not show after the change. The leaf now stands at (10, 25, 1), since the middle's
        // quarter turn takes (5, 0, 0) to (0, 5, 0).
        foreach (var x in new[] { root, middle, leaf, other }) _ = x.localToWorldMatrix;

        ChainChanges[change](root, middle, leaf, other);
        foreach (var x in new[] { root, middle, leaf, other })
        {
            // Equality is exact, with no tolerance, so a Transform that multiplies in another
            // order than FromScratch can fail here through rounding alone.
            Assert.Equal(FromScratch(x), x.localToWorldMatrix);
            Assert.Equal(Vector3.Transform(Vector3.Zero, FromScratch(x)), x.position);
        }
    }

    // The world matrix made from the local values up the chain, as if nothing had been kept.
    private static Matrix4x4 FromScratch(Transform x)
    {
        // System.Numerics treats vectors as rows, so the leftmost factor acts first: scale,
        // rotation, then translation. The rotation comes from localEulerAngles, so the "root
        // rotation set" case also requires those angles to follow localRotation.
        var local = Matrix4x4.CreateScale(x.localScale) * Matrix4x4.CreateFromQuaternion(Transform.EulerToQuaternion(x.localEulerAngles))
                    * Matrix4x4.CreateTranslation(x.localPosition);
        // The parent's matrix goes on the right because it acts after the local one; the recursion
        // ends at a root, whose parent is null.
        return x.parent is null ? local : local * FromScratch(x.parent);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position()
    {
        using var t = new TestEngine();
        var a = t.Make("a");
        a.transform.localPosition = new Vector3(100, 0, 0);
        var b = t.Make("b");
        b.transform.localPosition = new Vector3(5, 5, 5);
        b.transform.SetParent(a.transform);
        Assert.Equal(new Vector3(5, 5, 5), b.transform.position);
        // 5 - 100 = -95: called without a second argument, SetParent keeps the world position and
        // rewrites the local one.
        Assert.Equal(new Vector3(-95, 5, 5), b.transform.localPosition);
        // b is already a child of a, so this would close a loop, and a walk up the parents such as
        // FromScratch would never end.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }
}
