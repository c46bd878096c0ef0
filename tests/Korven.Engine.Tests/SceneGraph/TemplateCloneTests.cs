using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.SceneGraph;

public sealed class TemplateCloneTests
{
    private sealed class Links : Component
    {
        public GameObject? Self;
        public Transform? ChildTransform;
        public Links? Sibling;
        public GameObject? Outside;
        public List<Transform> Points = new();
        public Transform[] Array = System.Array.Empty<Transform>();
        public List<float> Curve = new();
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
        Assert.Equal(new Vector3(11, 2, 3), cChild.Position);
        Assert.Same(template, links.Self);
        Assert.Null(template.Scene);
    }
}
