/*
 * Checks what Instantiate copies, remaps or resets when it clones an object tree. Links holds one
 * example of each kind of reference, and Counter mixes designer values with values that build up
 * at run time. Each test fills in a source object, clones it, and compares the clone's members
 * with the source by identity or by value. The source may be a template outside any scene or an
 * object already running in one.
 */
using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.SceneGraph;

public sealed class TemplateCloneTests
{
    /// <summary>
    /// Between them the fields point to the object itself, a child, a sibling component and an
    /// object outside the tree, singly and inside a list and an array.
    /// </summary>
    private sealed class Links : Component
    {
        public GameObject? Self;
        public Transform? ChildTransform;
        public Links? Sibling;
        public GameObject? Outside;
        public List<Transform> Points = new();
        public Transform[] Array = System.Array.Empty<Transform>();
        public List<float> Curve = new();
        /// <summary>
        /// A subscription belongs to the source object; the clone must begin with no listeners.
        /// </summary>
        public event Action? Fired;
        public bool HasListeners => Fired is not null;
    }

    [Fact]
    public void Internal_references_are_remapped_outside_ones_kept_and_collections_copied()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var outside = scene.CreateObject("outside");
        var template = new GameObject("root");
        var child = template.CreateChild("child", new Vector3(1, 2, 3));
        var links = template.AddComponent<Links>();
        var childLinks = child.AddComponent<Links>();
        links.Self = template;
        links.ChildTransform = child.Transform;
        links.Sibling = childLinks;
        links.Outside = outside;
        links.Points.Add(child.Transform);
        links.Array = new[] { template.Transform, child.Transform };
        links.Curve.Add(0.5f);
        links.Fired += () => { };

        var clone = host.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = clone.GetComponent<Links>()!;
        var cChild = clone.Transform.Find("child")!;
        Assert.Same(clone, c.Self);
        Assert.Same(cChild, c.ChildTransform);
        Assert.Same(cChild.GameObject.GetComponent<Links>(), c.Sibling);
        Assert.Same(outside, c.Outside);
        Assert.Same(cChild, Assert.Single(c.Points));
        Assert.Equal(new[] { clone.Transform, cChild }, c.Array);
        Assert.NotSame(links.Curve, c.Curve);
        Assert.False(c.HasListeners);
        // The child keeps its offset (1, 2, 3) from a root placed at (10, 0, 0), which gives (11,
        // 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), cChild.Position);
        // Remapping must write only to the clone, and the template must stay outside the scene.
        Assert.Same(template, links.Self);
        Assert.Null(template.Scene);
    }

    /// <summary>
    /// The public field and the private one marked DesignerSet are carried over to a clone. The
    /// unmarked private fields start afresh from their initialisers, which is why the list's
    /// capacity of 64 is checked.
    /// </summary>
    private sealed class Counter : Component
    {
        public int designerStart = 1;
        [DesignerSet] private int _designerStep = 1;
        private readonly List<int> _seen = new(64);
        private int _runs;
        public int Runs => _runs;
        public int Capacity => _seen.Capacity;
        public IReadOnlyList<int> Seen => _seen;
        public int Step { get => _designerStep; set => _designerStep = value; }
        /// <summary>
        /// Each entry depends on both designer values and the run count: with 100 and 10 the first
        /// run records 100 + 10 * 1 = 110.
        /// </summary>
        protected internal override void Update() { _runs++; _seen.Add(designerStart + _designerStep * _runs); }
    }

    [Fact]
    public void A_clone_of_a_live_object_copies_designer_state_and_starts_its_runtime_state_afresh()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        var live = scene.CreateObject("live");
        var counter = live.AddComponent<Counter>();
        counter.designerStart = 100;
        counter.Step = 10;
        var body = live.AddComponent<KORVEN.Engine.Physics.Rigidbody>();
        // Without this the clone would fall away from the position checked at the end.
        body.UseGravity = false;
        body.Mass = 3f;
        live.AddComponent<KORVEN.Engine.Physics.SphereCollider>().Radius = 0.25f;
        // Gives the source three runs and three list entries, so a clone that copied runtime state
        // would show it.
        host.RunFrames(3);
        body.Velocity = new Vector3(1, 0, 0);

        var clone = host.Instantiate(live, new Vector3(0, 0, 5), Quaternion.Identity);
        var copy = clone.GetComponent<Counter>()!;
        Assert.Equal(0, copy.Runs);
        Assert.Empty(copy.Seen);
        Assert.Equal(64, copy.Capacity);
        Assert.Equal(3f, clone.GetComponent<KORVEN.Engine.Physics.Rigidbody>()!.Mass);
        Assert.Equal(0.25f, clone.GetComponent<KORVEN.Engine.Physics.SphereCollider>()!.Radius);
        Assert.Equal(Vector3.Zero, clone.GetComponent<KORVEN.Engine.Physics.Rigidbody>()!.Velocity);

        host.RunFrames(2);
        Assert.Equal(new[] { 110, 120 }, copy.Seen);
        // Three frames before cloning and two after; the source's count goes on undisturbed.
        Assert.Equal(5, counter.Runs);
        // each has its own body: the original moves on, the clone stays where it was put
        Assert.True(live.Transform.Position.X > 0.01f);
        VectorAssert.Near(new Vector3(0, 0, 5), clone.Transform.Position, 1e-3f);
    }
}
