/*
 * Covers the everyday contract of FilePreferenceStore: values of each kind survive a restart,
 * changes stay in memory until Save, an interrupted write leaves the previous file intact, and an
 * unreadable file is moved aside instead of being lost. A restart is played by opening another
 * store on the same folder, which reads the file afresh. The constructor wires a capturing sink
 * into the log, so tests can also check that normal use stays silent and that damage is reported
 * once.
 */
using System.Text;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Storage;

namespace KORVEN.Engine.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Logger _log = new();
    private readonly CaptureLogSink _lines = new();
    private readonly ManualWallClock _clock = new(new DateTime(2026, 3, 14, 15, 9, 26));

    public FilePreferenceStoreTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Saves of such a store are done when Save returns; the tests read the file straight
    /// afterwards without a Flush.
    /// </summary>
    private FilePreferenceStore Open() => new(_folder.Path, _log, _clock);

    private string PrefsPath => _folder.File(FilePreferenceStore.DefaultFileName);

    /// <summary>
    /// Sorted because GetFiles promises no order.
    /// </summary>
    private string[] DamagedCopies() => Directory.GetFiles(_folder.Path, "prefs.json.damaged-*").Order().ToArray();

    [Fact]
    public void Values_of_every_kind_survive_a_restart_in_the_hosts_data_folder()
    {
        // None of these nested folders exist yet, so the store has to cope with a missing data
        // folder.
        var dataFolder = Path.Combine(_folder.Path, "not", "yet", "there");
        using var host = new GameHost(new HostOptions { DataFolder = dataFolder });
        var store = FilePreferenceStore.ForHost(host);
        store.SetInt("Coins", -2_000_000_000);
        store.SetFloat("Volume", 0.1f);
        store.SetString("UpgradesModel", "{\"UpgradesDone\":[1,0,2],\"Prices\":[[10,20],[15],[5,5,5]]}");
        store.SetString("Name", "Ünïcødé \"quoted\" \\ / \n <tag> 🙂");
        store.SetString("Empty", "");
        // The second call changes the kind of the key: the number is gone and only the text
        // remains, which is why GetInt on it later gives the default 42.
        store.SetInt("Replaced", 1);
        store.SetString("Replaced", "now a text");
        store.Save();
        // A store made by ForHost writes in the background, so reopening before the Flush could
        // miss the file.
        store.Flush();

        var reopened = FilePreferenceStore.ForHost(host);
        Assert.Equal(Path.Combine(dataFolder, "prefs.json"), reopened.FilePath);
        Assert.Equal(-2_000_000_000, reopened.GetInt("Coins"));
        Assert.Equal(0.1f, reopened.GetFloat("Volume"));
        Assert.Equal("{\"UpgradesDone\":[1,0,2],\"Prices\":[[10,20],[15],[5,5,5]]}", reopened.GetString("UpgradesModel"));
        Assert.Equal("Ünïcødé \"quoted\" \\ / \n <tag> 🙂", reopened.GetString("Name"));
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal("", reopened.GetString("Empty", "default"));
        Assert.Equal("now a text", reopened.GetString("Replaced"));

        // A key holds one kind: asking for another kind gives the caller's default.
        Assert.Equal(42, reopened.GetInt("Replaced", 42));
        // A stored float is not converted to an int, not even by rounding: 0.1 gives the default
        // 7, not 0.
        Assert.Equal(7, reopened.GetInt("Volume", 7));
        Assert.Equal("d", reopened.GetString("Coins", "d"));
        Assert.False(reopened.HasKey("Missing"));
        Assert.Equal(5, reopened.GetInt("Missing", 5));
    }

    /// <summary>
    /// JSON has no literal for NaN or the infinities, so these need a form of their own in the
    /// file. The finite cases, among them the largest float, the smallest positive one and 1/3,
    /// would show digits lost on the way through text.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0.3f)]
    [InlineData(1f / 3f)]
    public void A_float_reads_back_bit_for_bit(float value)
    {
        var store = Open();
        store.SetFloat("f", value);
        store.Save();

        // Comparing the bits rules out any tolerance and tells apart values that compare as equal,
        // such as 0 and -0.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Open().GetFloat("f")));
    }

    [Fact]
    public void Changes_reach_the_file_only_on_Save_including_deletions()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        Assert.False(Open().HasKey("a"));

        store.Save();
        store.DeleteKey("a");
        // A deletion waits for Save just as a new value does: the key is gone from memory but
        // still in the file.
        Assert.True(Open().HasKey("a"));

        store.Save();
        var afterDelete = Open();
        Assert.False(afterDelete.HasKey("a"));
        Assert.Equal(2, afterDelete.GetInt("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.True(Open().HasKey("b"));
        store.Save();
        var afterClear = Open();
        Assert.False(afterClear.HasKey("b"));
        Assert.False(afterClear.HasKey("c"));
        // Nothing was logged, not even for the first Open, which found no file; a missing file is
        // a normal start.
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_write_interrupted_half_way_keeps_the_previous_content_and_a_later_save_succeeds()
    {
        var store = Open();
        store.SetInt("Coins", 100);
        store.SetString("UpgradesModel", "old model");
        store.Save();
        var before = File.ReadAllBytes(PrefsPath);

        store.SetInt("Coins", 250);
        // The 4000 extra characters make the new content long enough for the fault to strike after
        // more than 2000 bytes, in the middle of the text.
        store.SetString("UpgradesModel", "new model " + new string('x', 4000));
        store.SetInt("LastLevelPassed", 3);
        // The hook keeps the stream it made so the test can ask afterwards how far the write got.
        HalfWriteStream? faulty = null;
        store.OpenTemporaryFile = path => faulty = new HalfWriteStream(new FileStream(path, FileMode.Create, FileAccess.Write));

        store.Save();
        Assert.False(store.LastSave.Succeeded);
        Assert.NotEmpty(store.LastSave.Failure);
        Assert.Equal(PrefsPath, store.Location);
        Assert.True(faulty!.BytesWritten > 2000, "the fault must hit part way through the new content");

        // The old file is untouched because new content goes to the temporary file first and takes
        // the main name only when complete. The half-written temporary file is removed by the
        // failed save itself.
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.False(File.Exists(store.TemporaryPath));
        var reopened = Open();
        Assert.Equal(100, reopened.GetInt("Coins"));
        Assert.Equal("old model", reopened.GetString("UpgradesModel"));
        Assert.False(reopened.HasKey("LastLevelPassed"));
        Assert.Empty(DamagedCopies());

        // The store still holds the new values and writes them once the disk is back.
        store.OpenTemporaryFile = path => new FileStream(path, FileMode.Create, FileAccess.Write);
        store.Save();
        var recovered = Open();
        Assert.Equal(250, recovered.GetInt("Coins"));
        Assert.Equal(3, recovered.GetInt("LastLevelPassed"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_replaced_on_the_next_save()
    {
        var store = Open();
        store.SetInt("Coins", 7);
        store.Save();
        // Cut-off content next to a good main file: the main file wins, and the leftover is not
        // worth a log line.
        File.WriteAllText(store.TemporaryPath, "{\"ints\":{\"Coi");

        var reopened = Open();
        Assert.Equal(7, reopened.GetInt("Coins"));
        Assert.Empty(_lines.Lines);

        reopened.SetInt("Coins", 8);
        reopened.Save();
        Assert.Equal(8, Open().GetInt("Coins"));
        Assert.False(File.Exists(store.TemporaryPath));
    }

    /// <summary>
    /// Damage is more than broken JSON. A wrong root, a number given as text, a fraction or
    /// 99999999999 for an int (the limit is 2147483647), an unknown section and one key under two
    /// kinds reject the whole file, even where other entries are readable.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"Coins\":12")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"Coins\":\"12\"}}")]
    [InlineData("{\"ints\":{\"Coins\":1.5}}")]
    [InlineData("{\"ints\":{\"Coins\":99999999999}}")]
    [InlineData("{\"floats\":{\"Volume\":\"loud\"}}")]
    [InlineData("{\"strings\":{\"Name\":5}}")]
    [InlineData("{\"ints\":[]}")]
    [InlineData("{\"ints\":{\"Coins\":1},\"bools\":{\"Sound\":true}}")]
    [InlineData("{\"ints\":{\"Coins\":1},\"strings\":{\"Coins\":\"one\"}}")]
    public void A_damaged_file_is_moved_aside_byte_for_byte_with_an_error_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var original = File.ReadAllBytes(PrefsPath);

        var store = Open();

        Assert.False(store.HasKey("Coins"));
        var aside = Assert.Single(DamagedCopies());
        Assert.Equal(PrefsPath + ".damaged-20260314-150926", aside);
        Assert.Equal(aside, store.DamagedCopyPath);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // The file was moved, not copied, so the main path is free for the next save.
        Assert.False(File.Exists(PrefsPath));
        var line = Assert.Single(_lines.Messages(LogLevel.Error));
        Assert.Contains(PrefsPath, line);
        Assert.Contains(aside, line);

        store.SetInt("Coins", 3);
        store.Save();
        Assert.Equal(3, Open().GetInt("Coins"));
        // The later save must leave the copy alone; it may be all that is left of the player's
        // data.
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Damage_found_twice_in_one_second_keeps_both_copies()
    {
        File.WriteAllText(PrefsPath, "first damage");
        // Opened only for its effect of moving the file aside. The clock stands still, so the
        // second Open meets a copy that already has the name it would choose, and must pick
        // another.
        Open();
        File.WriteAllText(PrefsPath, "second damage");
        Open();

        var copies = DamagedCopies();
        Assert.Equal(2, copies.Length);
        // Sorted by content, so the test does not depend on which name each copy got.
        Assert.Equal(new[] { "first damage", "second damage" }, copies.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_not_damage()
    {
        // This encoding makes WriteAllText put the three-byte mark ahead of the opening brace, as
        // some text editors do; the store has to skip it before parsing.
        File.WriteAllText(PrefsPath, "{\"ints\":{\"Coins\":12}}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(12, Open().GetInt("Coins"));
        Assert.Empty(DamagedCopies());
    }
}
