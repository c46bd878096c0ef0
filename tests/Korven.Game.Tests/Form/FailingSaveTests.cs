/*
 * Tests that a level can still be won while saving fails, and that the player is told until a save
 * works again. The constructor adds a small HUD with a save notice to a FormFixture and binds it
 * for injection. The main test swaps the host's preference store for one that fails in a chosen
 * way, fills two holes, checks log, coins and notice, then swaps in a working store. A separate
 * test covers the upper limit of the coin balance.
 */
using System.Numerics;
using KORVEN.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Storage;
using KORVEN.Engine.UI;
using KORVEN.Game.Tests.Core;
using KORVEN.Player;
using KORVEN.UI;
using FormC = KORVEN.Form;

namespace KORVEN.Game.Tests.Forms;

/// <summary>Saves that fail while a level is played: the level is still won, the failure told once per save, the notice shown.</summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class FailingSaveTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly FormFixture _f = new FormFixture().StartLevel();
    private readonly UI_MainUI _ui;
    private readonly GameObject _notice;
    private readonly TempFolder _temp = new("korven-save-");

    public FailingSaveTests()
    {
        // The HUD is assembled by hand with just the objects needed here; the win panel starts
        // hidden so that its later appearance means something.
        var hud = new GameObject("Hud");
        _ui = hud.AddComponent<UI_MainUI>();
        _ui.winUI = hud.CreateChild("Win");
        _ui.winUI.SetActive(false);
        _ui.joystickCanvas = hud.CreateChild("Joystick").AddComponent<Canvas>();
        var input = hud.CreateChild("Input").AddComponent<PlayerInput>();
        input.Construct(hud.CreateChild("Stick").AddComponent<Joystick>());
        _notice = hud.CreateChild("SaveNotice");
        hud.AddComponent<UI_SaveNotice>().notice = _notice;
        _f.Balls.Scene.Add(hud);
        // Bound before any test injects a Form, so that the container can supply these instances.
        _f.Balls.Container.Bind<UI_MainUI>().FromInstance(_ui).AsSingle();
        _f.Balls.Container.Bind<PlayerInput>().FromInstance(input).AsSingle();
    }

    public void Dispose()
    {
        // Flushed first, so that a write still pending in the host's current store is not left
        // running when the temporary folder is removed.
        _f.Host.Preferences.Flush();
        _f.Dispose();
        _temp.Dispose();
    }

    private string _folder => _temp.Path;

    /// <summary>
    /// The places where a save can break: opening the file on the calling thread, the same on a
    /// background writer, a path taken by a folder, and a store that throws from Save.
    /// </summary>
    public enum Fault { WriterThrows, BackgroundWriterThrows, FolderInPlaceOfFile, StoreThrows }

    private IPreferenceStore FailingStore(Fault fault)
    {
        // A logger of its own keeps the store's messages out of the fixture log, where the failure
        // lines are counted.
        var log = new Logger();
        switch (fault)
        {
            case Fault.WriterThrows:
                return new FilePreferenceStore(_folder, log) { OpenTemporaryFile = _ => throw new UnauthorizedAccessException("read-only folder") };
            case Fault.BackgroundWriterThrows:
                // The failure happens away from the calling thread, so it may be known only some
                // time after Save has returned.
                return new FilePreferenceStore(_folder, log, writeInBackground: true) { OpenTemporaryFile = _ => throw new IOException("disk full") };
            case Fault.FolderInPlaceOfFile:
                // A directory with the save file's name occupies its path, which gives a genuine
                // file system error without any replaced delegate.
                Directory.CreateDirectory(Path.Combine(_folder, FilePreferenceStore.DefaultFileName));
                return new FilePreferenceStore(_folder, log);
            default:
                return new ThrowingStore();
        }
    }

    private void RunSeconds(float seconds)
    {
        // The margin keeps rounding in the summed steps from adding a frame: 2.52 s is 126 steps.
        for (var t = 0f; t < seconds - 1e-4f; t += Step) _f.Host.Frame(Step);
    }

    [Theory]
    [InlineData(Fault.WriterThrows)]
    [InlineData(Fault.BackgroundWriterThrows)]
    [InlineData(Fault.FolderInPlaceOfFile)]
    [InlineData(Fault.StoreThrows)]
    public void The_level_is_won_each_failed_save_is_told_once_and_the_notice_stays_until_a_save_succeeds(Fault fault)
    {
        var store = FailingStore(fault);
        // Replaced before the form exists, so every save made during play goes to the failing
        // store.
        _f.Host.Preferences = store;
        var holes = new List<Hole>();
        for (var i = 0; i < 2; i++) holes.Add(_f.AddHole(Enums.LevelColor.LevelColor1, 2, h => h.canSpawnBomb = false, new Vector3(i * 3, 0, 10)));
        var go = new GameObject("Form");
        go.AddComponent<FormC>().holes = holes;
        // Injected before it joins the scene, so its dependencies are in place when it first runs.
        _f.Balls.Container.InjectGameObject(go);
        _f.Balls.Scene.Add(go);
        _f.Host.Frame(Step);
        // The notice must stay hidden until a save has actually failed.
        Assert.False(_notice.ActiveSelf);

        foreach (var hole in holes) _f.Collect(hole.formBallTrigger, 2, Enums.LevelColor.LevelColor1);
        RunSeconds(2.52f);
        // Waits for a background writer to finish, and the frame after it gives the game a chance
        // to notice the result. Without both, the background case would depend on timing.
        store.Flush();
        _f.Host.Frame(Step);

        Assert.True(_f.Balls.Log.Contains(LogLevel.Info, "All holes filled!"));
        // The reward stays in memory even though it could not be written.
        Assert.Equal(200, _f.Saver.Coins);
        Assert.True(_f.Saver.SavesFailing);
        Assert.True(_notice.ActiveSelf);
        var failures = _f.Balls.Log.Messages(LogLevel.Error).Where(m => m.StartsWith("Could not save progress", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(failures);
        Assert.All(failures, m => Assert.Contains($"'{store.Location}'", m));
        // one line per finished save, never more (a background writer may fold saves together)
        Assert.InRange(failures.Count, 1, _f.Balls.Log.Messages(LogLevel.Info).Count(m => m == "SAVING PREFS"));
        // The win panel must still appear later, so a failed save does not break the end of the
        // level.
        RunSeconds(5.6f);
        Assert.True(_ui.winUI.ActiveSelf);

        // the disk is back: the next save goes through and the notice goes away
        _f.Host.Preferences = new MemoryPreferenceStore();
        // Saves explicitly, because swapping the store alone does not clear the failing state.
        _f.Saver.Save();
        _f.Host.Frame(Step);
        Assert.False(_f.Saver.SavesFailing);
        Assert.False(_notice.ActiveSelf);
        Assert.True(_f.Balls.Log.ContainsPart(LogLevel.Info, "Progress is saved again"));
    }

    [Fact]
    public void A_reward_past_the_largest_balance_saturates_instead_of_wrapping()
    {
        // 2147483600 + 50 is 3 more than an int can hold and would wrap to a negative balance; it
        // must stop at 2147483647.
        _f.Saver.Coins = 2147483600;
        _f.Saver.AddCoins(50);
        Assert.Equal(int.MaxValue, _f.Saver.Coins);
        // Taking coins away at the limit must work normally and start from the capped value.
        _f.Saver.AddCoins(-10);
        Assert.Equal(int.MaxValue - 10, _f.Saver.Coins);
    }

    /// <summary>A store that throws from Save, as a platform store might.</summary>
    private sealed class ThrowingStore : IPreferenceStore
    {
        /// <summary>
        /// Reads and writes work in memory, so play goes on as usual and Save alone breaks.
        /// </summary>
        private readonly MemoryPreferenceStore _values = new();
        public string Location => "the device store";
        /// <summary>
        /// Stays at None even after a failed Save, so the exception is the only sign of failure the
        /// caller gets.
        /// </summary>
        public PreferenceSaveResult LastSave => PreferenceSaveResult.None;
        public bool HasKey(string key) => _values.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _values.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0) => _values.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => _values.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
        public void SetString(string key, string value) => _values.SetString(key, value);
        public void DeleteKey(string key) => _values.DeleteKey(key);
        public void DeleteAll() => _values.DeleteAll();
        public void Save() => throw new IOException("no space left on device");
        public void Flush() { }
    }
}
