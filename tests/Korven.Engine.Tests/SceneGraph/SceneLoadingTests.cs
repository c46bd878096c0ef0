/*
 * Checks loading and reloading scenes, objects that outlive a load, and searches over the loaded
 * scenes. Scenes are registered as a builder delegate, and each load runs that delegate again, so
 * captured variables let a test see or steer what a build does. LoadNow acts at once, while
 * ReloadActive waits for the end of the frame. The small component types supply injection targets
 * and Awake counters. The search tests also require that repeated lookups allocate no memory.
 */
using KORVEN.Engine.Core;
using KORVEN.Engine.Injection;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.SceneGraph;

public sealed class SceneLoadingTests
{
    /// <summary>
    /// Bound once in the project container, so it counts builds across reloads and shows whether
    /// later scenes still see the same instance.
    /// </summary>
    internal sealed class Counter { public int Builds; }

    /// <summary>
    /// The builder fills in the field by hand, and it is read only when InstallBindings runs, so it
    /// must be set by then.
    /// </summary>
    internal sealed class MainInstaller : MonoInstaller
    {
        public Manager manager = null!;
        public override void InstallBindings() => Container.Bind<Manager>().FromInstance(manager).AsSingle();
    }

    internal sealed class Manager : Component
    {
        public Counter? Counter;
        /// <summary>
        /// Records whether Construct had already run when Awake was called, which is the order
        /// components rely on to use injected values in Awake.
        /// </summary>
        public bool AwakeSawCounter;
        public void Construct(Counter counter) => Counter = counter;
        protected internal override void Awake() => AwakeSawCounter = Counter is not null;
    }

    internal sealed class User : Component
    {
        /// <summary>
        /// Filled from the scene's own container, so after a reload it must point to the new
        /// Manager.
        /// </summary>
        public Manager? Manager;
        public void Construct(Manager manager) => Manager = manager;
    }

    [Fact]
    public void Reloading_rebuilds_the_scene_and_its_context_while_the_project_context_lives_on()
    {
        using var host = new GameHost();
        var counter = new Counter();
        host.ProjectContainer.Bind<Counter>().FromInstance(counter).AsSingle();
        var keeper = host.Scenes.Persistent.CreateObject("keeper");
        var index = host.Scenes.Register("Main", scene =>
        {
            counter.Builds++;
            var root = scene.CreateObject("context");
            var installer = root.AddComponent<MainInstaller>();
            // The context is added before the installer's manager is assigned on the next line.
            // This works only because bindings are installed after the builder has finished;
            // installing them here would bind null.
            root.AddComponent<SceneContext>();
            installer.manager = scene.CreateObject("manager").AddComponent<Manager>();
            scene.CreateObject("user").AddComponent<User>();
        });
        var first = host.Scenes.LoadNow(index);
        var manager1 = first.Container!.Resolve<Manager>();
        Assert.True(manager1.AwakeSawCounter);
        Assert.Same(manager1, host.Scenes.FindObjectOfType<User>()!.Manager);

        // Until the host ends a frame, the old scene stays active and its container usable.
        host.Scenes.ReloadActive();
        Assert.Same(first, host.Scenes.Active); // the load waits for the end of the frame
        host.Frame(0.01f);
        var second = host.Scenes.Active!;
        Assert.NotSame(first, second);
        Assert.Equal(2, counter.Builds);
        Assert.True(first.Container!.IsDisposed);
        Assert.True(manager1.IsDestroyed);
        var manager2 = second.Container!.Resolve<Manager>();
        Assert.NotSame(manager1, manager2);
        Assert.Same(manager2, host.Scenes.FindObjectOfType<User>()!.Manager);
        Assert.False(keeper.IsDestroyed);
        // The scene's installer binds only Manager, so the counter has to come from the project
        // container through the new scene's one.
        Assert.Same(counter, second.Container.Resolve<Counter>());
    }

    internal sealed class Waker : Component
    {
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void An_object_kept_across_loads_from_a_scene_being_built_comes_to_life_once_and_survives_the_next_load()
    {
        using var host = new GameHost();
        Waker? kept = null;
        var index = host.Scenes.Register("S", scene =>
        {
            // Makes the second load build an empty scene, so a second Awake or a new object could
            // not come from the builder.
            if (kept is not null) return;
            kept = scene.CreateObject("kept").AddComponent<Waker>();
            // Called while the scene is still being built, before its objects are alive. The move
            // must neither lose the object's Awake nor make it run twice.
            host.Scenes.DontDestroyOnLoad(kept.GameObject);
        });
        host.Scenes.LoadNow(index);
        Assert.True(kept!.GameObject.ActiveInHierarchy);
        Assert.Equal(1, kept.Awakes);
        host.Scenes.LoadNow(index);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(1, kept.Awakes);
        Assert.Same(host.Scenes.Persistent, kept.GameObject.Scene);
    }

    /// <summary>
    /// Leaves its scene from within Awake, which changes the scene's list of roots while those
    /// roots are being woken.
    /// </summary>
    internal sealed class Keeper : Component
    {
        protected internal override void Awake() => Host!.Scenes.DontDestroyOnLoad(GameObject);
    }

    [Fact]
    public void A_root_that_moves_itself_to_the_persistent_scene_while_waking_does_not_skip_the_next_root()
    {
        using var host = new GameHost();
        GameObject? after = null;
        var index = host.Scenes.Register("S", scene =>
        {
            scene.CreateObject("keeper").AddComponent<Keeper>();
            after = scene.CreateObject("after");
        });
        host.Scenes.LoadNow(index);
        // The root after the moved one slides into its place, so a walk by plain index would pass
        // over it and leave it inactive.
        Assert.True(after!.ActiveInHierarchy);
        Assert.Contains(host.Scenes.Persistent.Roots, r => r.Name == "keeper");
    }

    [Fact]
    public void Find_by_tag_returns_only_active_objects()
    {
        using var host = new GameHost();
        var scene = host.Scenes.LoadNow(host.Scenes.Register("S", _ => { }));
        var hidden = scene.CreateObject("hidden");
        hidden.Tag = "Ball";
        hidden.SetActive(false);
        // The only object with the tag is inactive, so the result is null and not the hidden
        // object.
        Assert.Null(host.Scenes.FindWithTag("Ball"));
        var shown = scene.CreateObject("shown");
        shown.Tag = "Ball";
        Assert.Same(shown, host.Scenes.FindWithTag("Ball"));
    }

    internal sealed class Marker : Component { }

    [Fact]
    public void Searching_loaded_scenes_allocates_nothing()
    {
        using var host = new GameHost();
        var scene = host.Scenes.LoadNow(host.Scenes.Register("S", _ => { }));
        var root = scene.CreateObject("root");
        // Placed two levels below the root so that the searches have to descend.
        var deep = root.CreateChild("a").CreateChild("b");
        deep.AddComponent<Marker>();
        deep.Tag = "Ball";
        // Gives the persistent scene a root too, so the lookups have more than one loaded scene to
        // deal with.
        host.Scenes.DontDestroyOnLoad(host.Scenes.Active!.CreateObject("kept"));
        void Search()
        {
            for (var i = 0; i < 100; i++)
            {
                Assert.NotNull(host.Scenes.FindObjectOfType<Marker>());
                Assert.Same(deep, host.Scenes.FindWithTag("Ball"));
                Assert.NotNull(root.GetComponentInChildren<Marker>());
                Assert.NotNull(root.GetComponentInChildren(typeof(Marker)));
            }
        }
        // An unmeasured first run, so that one-time costs of the first calls do not count as
        // allocations of the search.
        Search();
        Assert.Equal(0, AllocationProbe.QuietestOf(3, Search));
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_tagged_one_else_the_first_enabled_one()
    {
        using var host = new GameHost();
        var scene = host.Scenes.LoadNow(host.Scenes.Register("S", _ => { }));
        Assert.Null(host.Scenes.MainCamera);
        var disabled = scene.CreateObject("off").AddComponent<KORVEN.Engine.Rendering.Camera>();
        disabled.Enabled = false;
        Assert.Null(host.Scenes.MainCamera);
        // Sits below a root object, so the fallback has to look through whole hierarchies and not
        // just the roots.
        var plain = scene.CreateObject("holder").CreateChild("plain").AddComponent<KORVEN.Engine.Rendering.Camera>();
        Assert.Same(plain, host.Scenes.MainCamera);
        var taggedGo = scene.CreateObject("main");
        taggedGo.Tag = KORVEN.Engine.Rendering.Camera.MainCameraTag;
        var tagged = taggedGo.AddComponent<KORVEN.Engine.Rendering.Camera>();
        // The tagged camera wins although the plain one was created earlier.
        Assert.Same(tagged, host.Scenes.MainCamera);
        // Both ways of switching off the tagged camera are tried, on its object and then on the
        // component. Each must fall back to the plain camera at once, with no frame in between.
        taggedGo.SetActive(false);
        Assert.Same(plain, host.Scenes.MainCamera);
        taggedGo.SetActive(true);
        tagged.Enabled = false;
        Assert.Same(plain, host.Scenes.MainCamera);
        tagged.Enabled = true;
        // The tagged camera must be found again after being re-enabled, and a hundred reads must
        // allocate nothing.
        Assert.Equal(0, AllocationProbe.QuietestOf(3, () => { for (var i = 0; i < 100; i++) Assert.Same(tagged, host.Scenes.MainCamera); }));
    }
}
