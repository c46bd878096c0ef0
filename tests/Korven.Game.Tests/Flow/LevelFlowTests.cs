/*
 * Runs the bootstrapped game through level changes and checks what the loader, level manager,
 * screen and cameras report on the way. A test names its templates in Start, waits with
 * RunUntilPlaying, then asks for another level through EndLevel or LoadGameLevel. The request sets
 * the needed index at once, while the active index follows when the new level is loaded behind the
 * dark screen. The constructor adds two altered levels to the templates first, because Start looks
 * the names up there.
 */
using KORVEN.Content;
using KORVEN.Core;
using KORVEN.Core.Installers;
using KORVEN.Engine.Assets;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Recording;
using KORVEN.Game.Tests.Core;

namespace KORVEN.Game.Tests.Flow;

[Collection(SimpleSaverCollection.Name)]
public sealed class LevelFlowTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly TemplateRegistry _templates = GameContent.CreateTemplates();

    public LevelFlowTests()
    {
        _templates.Register("Probe", () =>
        {
            var t = ShippedLevel("Level1");
            // The probe notes what the loader reports at the moment the level's objects awake,
            // which can't be seen from outside once loading is over.
            t.CreateChild("Probe").AddComponent<LevelProbe>();
            return t;
        });
        _templates.Register("NoForm", () =>
        {
            var t = ShippedLevel("Level3");
            // taken out whole: the holes' volumes ask for the form, so a level with them but without it cannot be spawned
            t.Transform.Find("Form")!.SetParent(null);
            return t;
        });
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Throws on an unknown name, because ContentWith would quietly turn it into a level with a
    /// null prefab.
    /// </summary>
    private static KORVEN.Engine.SceneGraph.GameObject ShippedLevel(string name) =>
        GameContent.CreateTemplates().TryGet(name, out var t) ? t : throw new InvalidOperationException($"no shipped level {name}");

    /// <summary>
    /// A name's position is its level index, so Start("Level1", "Level2") plays Level1 as level 0.
    /// A name that isn't registered gives a level without a prefab.
    /// </summary>
    private GameRun Start(params string[] levels)
    {
        _run.Start(GameRun.ContentWith(_templates, levels));
        return _run;
    }

    private List<string> Started => _run.Progression.Progressions.Where(p => p.Status == ProgressionStatus.Start).Select(p => p.Name).ToList();

    [Fact]
    public void The_new_level_asset_is_current_while_its_template_is_created_and_the_index_only_once_it_is_loaded()
    {
        Start("Probe", "Probe", "Probe");
        (int? Active, int? Needed, object? Level, int ManagerId)? atNotify = null;
        (object? Level, int Id)? atStart = null;
        // Both handlers run for level 0 and again for level 1, and the later values overwrite the
        // earlier ones, so the checks below see level 1.
        _run.Loader.OnLevelLoadedAndStarted += i => atNotify = (_run.Loader.ActiveVirtualLevelIndex, _run.Loader.NeededVirtualLevelIndex, _run.Loader.CurrentLevelSO, i);
        _run.Host.Scenes.FindObjectOfType<LevelManager>()!.OnLevelStart += () => atStart = (_run.Loader.CurrentLevelSO, _run.LevelManager.VirtualLevelID);
        _run.RunUntilPlaying(0);
        _run.LevelManager.EndLevel(true);
        _run.RunUntilPlaying(1);

        var level1 = _run.Content.BasicSettings.GameLevels[1];
        var probe = _run.Loader.LevelPrefabParts![0].GetComponentInChildren<LevelProbe>()!;
        // At awake the asset is already level 1, the needed index is 1 and there is no active
        // index. By the time of the notification the two have swapped: active 1, needed null. Code
        // that runs in Awake can therefore rely on the asset but not on the active index.
        Assert.Same(level1, probe.LevelAtAwake);
        Assert.Null(probe.ActiveAtAwake);
        Assert.Equal(1, probe.NeededAtAwake);
        Assert.Equal((1, (int?)null, (object?)level1, 1), atNotify);
        Assert.Equal(((object?)level1, 1), atStart);
    }

    [Fact]
    public void A_level_change_destroys_the_old_level_and_places_only_the_new_form_under_the_holder()
    {
        Start("Level1", "Level2", "Level3");
        var releases = 0;
        _run.Host.Scenes.UnusedAssetsReleased += () => releases++;
        _run.RunUntilPlaying(0);
        // The first load replaces nothing, so no unused assets are released. The change below must
        // add exactly one release.
        Assert.Equal(0, releases);
        // Copied now, because after the change the loader's property gives the new level's parts.
        // Part 0 is the level itself and part 1 its form, which has been moved under the holder.
        var oldParts = _run.Loader.LevelPrefabParts!.ToList();
        var holder = _run.Host.Scenes.Active!.Container!.Resolve<Transform>(SceneContextMainInstaller.FormHolderId);
        Assert.Equal(2, oldParts.Count);
        Assert.Same(holder, oldParts[1].Transform.Parent);

        var ended = 0;
        _run.LevelManager.OnLevelEnd += () => ended++;
        _run.LevelManager.EndLevel(true);
        // No frame has run since EndLevel, so the event, the haptic and the new needed index must
        // all come from the call itself.
        Assert.Equal(1, ended);
        Assert.Equal(HapticPattern.Selection, Assert.Single(_run.Haptics.Played));
        Assert.Equal(1, _run.Loader.NeededVirtualLevelIndex);
        Assert.Equal(0, _run.Loader.ActiveVirtualLevelIndex); // the old level runs on while the screen darkens
        _run.RunUntilPlaying(1);

        Assert.All(oldParts, p => Assert.True(p.IsDestroyed));
        Assert.Equal(1, releases);
        Assert.Equal("Level2", _run.Loader.LevelPrefabParts![0].Name);
        Assert.Single(holder.Children);
        Assert.Same(_run.LevelManager.Form!.Transform, holder.Children[0]);
        Assert.Equal(System.Numerics.Vector3.Zero, holder.Children[0].LocalPosition);
    }

    [Fact]
    public void Each_level_instance_has_its_own_context()
    {
        Start("Level1", "Level2", "Level3");
        _run.RunUntilPlaying(0);
        var first = _run.LevelManager.LevelContainer!;
        _run.LevelManager.EndLevel(true);
        _run.RunUntilPlaying(1);
        var second = _run.LevelManager.LevelContainer!;
        var instance = _run.Loader.LevelPrefabParts![0];

        Assert.NotSame(first, second);
        // The container is disposed along with its level, so anything that outlives a level change
        // has to fetch the new one.
        Assert.True(first.IsDisposed);
        Assert.Same(instance.GetComponentInChildren<GameCameras>(), second.Resolve<GameCameras>());
        Assert.Same(instance.Transform.Find("Player")!.Find("Scoop"), second.Resolve<Transform>(LevelPrefabInstaller.ScoopTransformId));
        Assert.Same(_run.LevelManager.Form, second.Resolve<Form>());
    }

    [Fact]
    public void A_second_request_during_the_fade_in_replaces_the_first_and_one_load_runs()
    {
        Start("Level1", "Level2", "Level3");
        _run.RunUntilPlaying(0);
        var notified = new List<int>();
        _run.Loader.OnLevelLoadedAndStarted += notified.Add;
        _run.LevelManager.EndLevel(true);
        // Five frames in, the screen is still darkening and level 1 has not been loaded, so the
        // new request can simply take its place. Index 5 is beyond the three assets: virtual
        // indices go on past the end of the list.
        _run.Host.RunFrames(5);
        _run.Loader.LoadGameLevel(5);
        _run.RunUntilPlaying(5);
        // The extra second gives a leftover load of level 1 time to show up in the lists below.
        _run.Host.RunSeconds(1f);

        Assert.Equal(new[] { 5 }, notified);
        Assert.Equal(new[] { "Started_level_0", "Started_level_5" }, Started);
        Assert.Single(_run.Host.Scenes.Active!.Roots, r => r.GetComponent<LevelPrefab>() is not null);
    }

    [Fact]
    public void A_request_made_when_a_level_has_just_started_is_loaded_next_behind_the_same_screen()
    {
        Start("Level1", "Level2", "Level3");
        _run.RunUntilPlaying(0);
        var notified = new List<int>();
        var fadeOuts = 0;
        _run.Screen.OnFadeOutDone += () => fadeOuts++;
        // Added once level 0 is playing, so notified starts at 1 while Started also holds level 0.
        // The request for level 2 is made inside the notification, before the screen clears, which
        // is why a single fade-out covers both loads.
        _run.Loader.OnLevelLoadedAndStarted += i =>
        {
            notified.Add(i);
            if (i == 1) _run.Loader.LoadGameLevel(2);
        };
        _run.LevelManager.EndLevel(true);
        _run.RunUntilPlaying(2);

        Assert.Equal(new[] { 1, 2 }, notified);
        Assert.Equal(1, fadeOuts);
        Assert.Equal(new[] { "Started_level_0", "Started_level_1", "Started_level_2" }, Started);
        Assert.Single(_run.Host.Scenes.Active!.Roots, r => r.GetComponent<LevelPrefab>() is not null);
    }

    [Fact]
    public void A_level_without_a_template_is_started_empty_and_the_screen_clears()
    {
        Start("Level1", "Missing", "Level3");
        _run.RunUntilPlaying(0);
        _run.LevelManager.EndLevel(true);
        _run.RunUntilPlaying(1);

        Assert.True(_run.Log.Contains(LogLevel.Error, "Level prefab is null! Check your levels settings!"));
        // An empty level has no parts and no container but still counts as active and reports its
        // start, so callers must expect null from both.
        Assert.Null(_run.Loader.LevelPrefabParts);
        Assert.Null(_run.LevelManager.LevelContainer);
        Assert.Contains("Started_level_1", Started);
        Assert.DoesNotContain(_run.Log.Lines, l => l.Message.Contains("failed:", StringComparison.Ordinal));

        // Ending the empty level must work without a container, and the next level must load as
        // usual.
        _run.LevelManager.EndLevel(true);
        _run.RunUntilPlaying(2);
        Assert.Equal("Level3", _run.Loader.LevelPrefabParts![0].Name);
    }

    [Fact]
    public void A_template_without_an_active_form_is_reported_and_the_level_still_starts()
    {
        Start("NoForm", "Level2");
        _run.RunUntilPlaying(0);
        Assert.True(_run.Log.Contains(LogLevel.Error, "No Form found in level prefab!"));
        // With no form to move under the holder, the level itself is the one part left.
        Assert.Single(_run.Loader.LevelPrefabParts!);
        Assert.Null(_run.LevelManager.Form);
        Assert.Equal("Started_level_0", Assert.Single(Started));
    }

    [Fact]
    public void Level_start_lowers_the_level_end_camera_and_the_brain_shows_the_highest_priority()
    {
        Start("Level1", "Level2", "Level3");
        _run.RunUntilPlaying(0);
        var brain = _run.Host.Scenes.FindObjectOfType<CameraBrain>()!;
        var cams = _run.LevelManager.LevelContainer!.Resolve<GameCameras>();
        // With the other two at 0, a player camera priority of at least 1 wins by default, and
        // staying below ShopPriority lets the shop camera take over.
        Assert.Equal(0, cams.LevelEndCam.Priority);
        Assert.Equal(0, cams.ShopCam.Priority);
        Assert.InRange(cams.PlayerCam.Priority, 1, GameCameras.ShopPriority - 1);
        Assert.Same(cams.PlayerCam, brain.ActiveVirtualCamera);

        cams.ShopCam.Priority = GameCameras.ShopPriority;
        _run.Host.Frame(1f / 60f);
        Assert.Same(cams.ShopCam, brain.ActiveVirtualCamera);
        // The shop camera is still raised here, so this also checks that LevelEndPriority is above
        // ShopPriority. The brain is read after a frame, which gives it the chance to choose
        // again.
        cams.LevelEndCam.Priority = GameCameras.LevelEndPriority;
        _run.Host.Frame(1f / 60f);
        Assert.Same(cams.LevelEndCam, brain.ActiveVirtualCamera);

        _run.LevelManager.EndLevel(true);
        _run.RunUntilPlaying(1);
        // The raised priorities belonged to the old level's cameras. The new level brings its own,
        // while the same brain carries on and must pick the new player camera.
        var next = _run.LevelManager.LevelContainer!.Resolve<GameCameras>();
        Assert.Equal(0, next.LevelEndCam.Priority);
        Assert.Same(next.PlayerCam, brain.ActiveVirtualCamera);
    }
}
