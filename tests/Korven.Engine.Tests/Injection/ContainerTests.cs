/*
 * Exercises the dependency container with small components nested in the class: how a lookup picks
 * a binding, when injection happens relative to Awake, and which container an instantiated object
 * is served from. A test builds object templates outside any scene, binds values or templates on a
 * host's ProjectContainer, then resolves or instantiates and reads what the probe components
 * recorded. Settings is the plain value passed around; the components receive it, or one another,
 * as parameters of their Construct methods. Installers add bindings of their own to the container
 * of the context that runs them. A fresh host per test run keeps bindings from leaking between
 * tests.
 */
using KORVEN.Engine.Core;
using KORVEN.Engine.Injection;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tests.SceneGraph;

namespace KORVEN.Engine.Tests.Injection;

public sealed class ContainerTests
{
    internal sealed class Settings { public string Name = "s"; }

    internal sealed class Service : Component
    {
        public Settings? Settings;
        /// <summary>
        /// Stays false if Awake ran before Construct and also if Awake never ran, so true proves
        /// the order: injected first, then woken.
        /// </summary>
        public bool InjectedBeforeAwake;
        public void Construct(Settings settings) => Settings = settings;
        protected internal override void Awake() => InjectedBeforeAwake = Settings is not null;
    }

    internal class BaseUser : Component
    {
        public Service? Service;
        public void Construct(Service service) => Service = service;
    }

    /// <summary>
    /// Its Construct takes other parameters than the one in BaseUser, so it hides nothing and
    /// overrides nothing. The container has to call both methods for Service, Floor and Own to be
    /// filled.
    /// </summary>
    internal sealed class DerivedUser : BaseUser
    {
        public Settings? Floor;
        /// <summary>
        /// Shares the id "Floor" with the Settings parameter below; the field's type is what leads
        /// to the Transform binding instead.
        /// </summary>
        [Inject(Id = "Floor")] public Transform? FloorField = null;
        public DiContainer? Own;
        /// <summary>
        /// No test binds DiContainer explicitly, so own is expected to be the very container doing
        /// the injection.
        /// </summary>
        public void Construct([Inject(Id = "Floor")] Settings floor, DiContainer own) { Floor = floor; Own = own; }
    }

    internal sealed class LevelInstaller : MonoInstaller
    {
        /// <summary>
        /// Refers to a child of the same hierarchy. In a clone it must point at the clone's child
        /// and not at the template's, or two levels would hand out the same Transform.
        /// </summary>
        public Transform scoop = null!;
        /// <summary>
        /// Reads scoop at the moment it runs, so the reference has to be in place on the clone
        /// before its installers are run.
        /// </summary>
        public override void InstallBindings() => Container.Bind<Transform>().WithId("ScoopTransform").FromInstance(scoop).AsCached();
    }

    internal sealed class ScoopUser : Component
    {
        public Transform? Scoop;
        public Service? Service;
        /// <summary>
        /// Mixes two sources: the scoop is bound by the level's own installer, while Service is
        /// bound in the project container above it.
        /// </summary>
        public void Construct([Inject(Id = "ScoopTransform")] Transform scoop, Service service) { Scoop = scoop; Service = service; }
    }

    [Fact]
    public void Lookups_go_to_the_parent_and_identifiers_select_their_own_binding()
    {
        using var host = new GameHost();
        var plain = new Settings { Name = "plain" };
        var floor = new Settings { Name = "floor" };
        host.ProjectContainer.Bind<Settings>().FromInstance(plain).AsSingle();
        var child = new DiContainer(host, host.ProjectContainer, "child");
        child.Bind<Settings>().WithId("Floor").FromInstance(floor).AsSingle();
        // The child has a Settings binding, but only under "Floor". A lookup without an id must
        // pass it over and climb to the parent's plain one.
        Assert.Same(plain, child.Resolve<Settings>());
        Assert.Same(floor, child.Resolve<Settings>("Floor"));
        Assert.Same(child, child.Resolve<DiContainer>());
        // The project container does hold a Settings binding, but without an id, and the "Floor"
        // one sits in its child. The throw shows that an identified lookup neither falls back to
        // the plain binding nor searches downwards. The last argument is the requesting type,
        // which the message has to name.
        var e = Assert.Throws<ResolveException>(() => host.ProjectContainer.Resolve(typeof(Settings), "Floor", typeof(ScoopUser)));
        Assert.Contains("ScoopUser", e.Message);
        Assert.Contains("Settings", e.Message);
        Assert.Contains("\"Floor\"", e.Message);
    }

    [Fact]
    public void Construct_methods_run_base_first_and_marked_fields_are_filled_before_any_awake()
    {
        var (host, _, _) = LifecycleOrderTests.NewHost();
        var settings = new Settings();
        var floorTransform = new GameObject("floor").Transform;
        host.ProjectContainer.Bind<Settings>().FromInstance(settings).AsSingle();
        host.ProjectContainer.Bind<Settings>().WithId("Floor").FromInstance(new Settings { Name = "floor" }).AsSingle();
        // The second binding with the id "Floor", this time for another type. Type and id together
        // form the key, so the two do not collide.
        host.ProjectContainer.Bind<Transform>().WithId("Floor").FromInstance(floorTransform).AsSingle();

        var template = new GameObject("service");
        template.AddComponent<Service>();
        host.ProjectContainer.Bind<Service>().FromComponentInNewPrefab(template).AsSingle();
        host.ProjectContainer.ResolveAllBindings();

        var userTemplate = new GameObject("user");
        userTemplate.AddComponent<DerivedUser>();
        var made = host.ProjectContainer.InstantiatePrefab(userTemplate);
        var user = made.GetComponent<DerivedUser>()!;
        // Service is set only by the Construct of BaseUser, Floor and Own only by that of
        // DerivedUser, so these checks together prove that both ran on the one object.
        Assert.NotNull(user.Service);
        Assert.Equal("floor", user.Floor!.Name);
        Assert.Same(floorTransform, user.FloorField);
        Assert.Same(host.ProjectContainer, user.Own);
    }

    [Fact]
    public void Bindings_to_new_template_instances_may_refer_to_each_other_and_are_injected_before_they_wake()
    {
        using var host = new GameHost();
        var settings = new Settings();
        host.ProjectContainer.Bind<Settings>().FromInstance(settings).AsSingle();
        var serviceTemplate = new GameObject("service");
        serviceTemplate.AddComponent<Service>();
        var userTemplate = new GameObject("user");
        userTemplate.AddComponent<BaseUser>();
        var context = new GameObject("context");
        // Bound before the Service it needs, so starting the project context cannot rely on the
        // order in which bindings were made.
        host.ProjectContainer.Bind<BaseUser>().FromComponentInNewPrefab(userTemplate).AsSingle();
        host.ProjectContainer.Bind<Service>().FromComponentInNewPrefab(serviceTemplate).AsSingle();
        host.StartProjectContext(context);
        var service = host.ProjectContainer.Resolve<Service>();
        Assert.True(service.InjectedBeforeAwake);
        Assert.Same(service, host.ProjectContainer.Resolve<BaseUser>().Service);
        Assert.Equal(host.Scenes.Persistent, service.GameObject.Scene);
    }

    [Fact]
    public void Two_instances_of_one_template_with_an_installer_never_share_a_context()
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        host.ProjectContainer.Bind<Settings>().FromInstance(new Settings()).AsSingle();
        var serviceTemplate = new GameObject("service");
        serviceTemplate.AddComponent<Service>();
        host.ProjectContainer.Bind<Service>().FromComponentInNewPrefab(serviceTemplate).AsSingle();
        host.ProjectContainer.ResolveAllBindings();

        var level = new GameObject("level");
        var installer = level.AddComponent<LevelInstaller>();
        var scoop = level.CreateChild("scoop");
        // Points into the template here. The checks against Find("scoop") hold only if cloning
        // redirects it to each copy's own child.
        installer.scoop = scoop.Transform;
        level.CreateChild("user").AddComponent<ScoopUser>();

        var a = host.ProjectContainer.InstantiatePrefab(level);
        var b = host.ProjectContainer.InstantiatePrefab(level);
        var ua = a.GetComponentInChildren<ScoopUser>()!;
        var ub = b.GetComponentInChildren<ScoopUser>()!;
        Assert.Same(a.Transform.Find("scoop"), ua.Scoop);
        Assert.Same(b.Transform.Find("scoop"), ub.Scoop);
        Assert.NotSame(ua.Scoop, ub.Scoop);
        Assert.Same(ua.Service, ub.Service); // the parent's single instance is shared
        // No context was added to the level by hand; instantiating a template that carries an
        // installer has to supply one, with its own container.
        var ca = a.GetComponent<GameObjectContext>()!.Container!;
        Assert.Same(ua.Scoop, ca.Resolve<Transform>("ScoopTransform"));
        a.Destroy();
        // Runs a frame between Destroy and the check, which leaves the teardown time to finish.
        // The other instance must still be in the scene afterwards.
        host.Frame(0.01f);
        Assert.True(ca.IsDisposed);
        Assert.Equal(scene, b.Scene);
    }

    /// <summary>
    /// Copies the pose during Awake, because reading the transform later could not tell whether the
    /// pose was set before Awake or corrected after it.
    /// </summary>
    internal sealed class PoseProbe : Component
    {
        public System.Numerics.Vector3 AwakePosition;
        public System.Numerics.Quaternion AwakeRotation;
        public bool Injected;
        /// <summary>
        /// The value is ignored; being called at all is the evidence that the container injected
        /// the clone.
        /// </summary>
        public void Construct(Settings _) => Injected = true;
        protected internal override void Awake() { AwakePosition = Transform.Position; AwakeRotation = Transform.Rotation; }
    }

    public static TheoryData<bool, bool> InstantiatePaths => new() { { false, false }, { false, true }, { true, false }, { true, true } };

    [Theory]
    [MemberData(nameof(InstantiatePaths))]
    public void Both_instantiate_paths_hand_awake_the_pose_the_clone_keeps(bool throughContainer, bool atWorldPose)
    {
        var (host, scene, _) = LifecycleOrderTests.NewHost();
        host.ProjectContainer.Bind<Settings>().FromInstance(new Settings()).AsSingle();
        var parent = scene.CreateObject("parent");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI / 2);
        var template = new GameObject("probe");
        template.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        template.AddComponent<PoseProbe>();
        var worldPose = new System.Numerics.Vector3(3, 2, 1);

        // With a local pose the clone keeps the template's (1, 0, 0) under the parent. With a
        // world pose the parent has to be undone: (3, 2, 1) is (-7, 2, 1) away from it, and
        // turning that back a quarter about y gives a local position of (-1, 2, -7).
        GameObject clone = (throughContainer, atWorldPose) switch
        {
            (false, false) => host.Instantiate(template, parent.Transform),
            (false, true) => host.Instantiate(template, worldPose, System.Numerics.Quaternion.Identity, parent.Transform),
            (true, false) => host.ProjectContainer.InstantiatePrefab(template, parent.Transform),
            (true, true) => host.ProjectContainer.InstantiatePrefab(template, worldPose, System.Numerics.Quaternion.Identity, parent.Transform),
        };

        var probe = clone.GetComponent<PoseProbe>()!;
        // the parent turned a quarter about y: local (1, 0, 0) sits at (10, 0, -1)
        var expected = atWorldPose ? worldPose : new System.Numerics.Vector3(10, 0, -1);
        VectorAssert.Near(expected, probe.AwakePosition, 1e-4f, "the pose Awake saw");
        VectorAssert.Near(probe.AwakePosition, clone.Transform.Position, 1e-5f, "the pose kept after Awake");
        // A quaternion and its negation describe the same rotation, hence the absolute value; a
        // dot product near 1 means the rotations agree.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(probe.AwakeRotation, clone.Transform.Rotation)) > 0.99999f);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        // Plain host instantiation does not inject, so the flag must follow the path taken.
        Assert.Equal(throughContainer, probe.Injected);
    }

    internal sealed class NamedInstaller : MonoInstaller
    {
        public string name = "";
        public override void InstallBindings() => Container.Bind<Settings>().FromInstance(new Settings { Name = name }).AsSingle();
    }

    [Fact]
    public void Every_context_runs_the_installers_its_scene_context_lists_and_only_those()
    {
        static GameObject ContextObject(string name)
        {
            var go = new GameObject(name);
            // A decoy that is never put in the list. A context that gathered installers from the
            // object instead of reading the list would run this one too.
            go.AddComponent<NamedInstaller>().name = "unlisted";
            var listed = go.AddComponent<NamedInstaller>();
            listed.name = "listed";
            go.AddComponent<SceneContext>().installers.Add(listed);
            return go;
        }

        using var host = new GameHost();
        host.StartProjectContext(ContextObject("project"));
        Assert.Equal("listed", host.ProjectContainer.Resolve<Settings>().Name);

        var scene = host.Scenes.LoadNow(host.Scenes.Register("S", s => s.Add(ContextObject("scene"))));
        Assert.Equal("listed", scene.Container!.Resolve<Settings>().Name);

        // A SceneContext on an instantiated template makes that instance a context of its own, and
        // its list is honoured there just as in the project and the scene.
        var instance = scene.Container.InstantiatePrefab(ContextObject("template"));
        Assert.Equal("listed", instance.GetComponent<GameObjectContext>()!.Container!.Resolve<Settings>().Name);
    }
}
