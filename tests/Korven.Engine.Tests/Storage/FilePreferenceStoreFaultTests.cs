/*
 * Drives FilePreferenceStore through failing disks, damaged files and queued background writes,
 * and checks what ends up in the file, in LastSave and in the log. Faults come from real
 * obstacles, such as a folder standing where a file should go, or from replacing
 * OpenTemporaryFile, the hook a save calls to get its stream. Disk content is checked by opening a
 * second store on the same folder, because the first would answer from memory. Background tests
 * hold the writer inside the hook with a gate, and must open the gate and call Flush before they
 * look at the result.
 */
using KORVEN.Engine.Logging;
using KORVEN.Engine.Storage;

namespace KORVEN.Engine.Tests.Storage;

/// <summary>Saves that fail, damage found on opening, and the background writer.</summary>
public sealed class FilePreferenceStoreFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Logger _log = new();
    private readonly CaptureLogSink _lines = new();
    /// <summary>
    /// The fixed time makes the name of a damaged copy predictable: its suffix is 20260314-150926.
    /// </summary>
    private readonly ManualWallClock _clock = new(new DateTime(2026, 3, 14, 15, 9, 26));

    public FilePreferenceStoreFaultTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    private FilePreferenceStore Open(bool background = false) => new(_folder.Path, _log, _clock, writeInBackground: background);

    private string PrefsPath => _folder.File(FilePreferenceStore.DefaultFileName);

    /// <summary>
    /// Not valid UTF-8 at any position: 0xC3 must be followed by a continuation byte, which 0x28 is
    /// not, and 0xFF never occurs in the encoding.
    /// </summary>
    private static readonly byte[] BadUtf8 = [0xC3, 0x28, 0xFF];

    /// <summary>
    /// The bad bytes sit in turn in the key of a number, in a text value and in the key of a text.
    /// The JSON around them is well formed, so only the encoding can be what the store objects to.
    /// </summary>
    public static TheoryData<byte[]> InvalidUtf8Files() => new()
    {
        Concat("{\"ints\":{\"Co"u8.ToArray(), BadUtf8, "ins\":1}}"u8.ToArray()),
        Concat("{\"strings\":{\"Name\":\""u8.ToArray(), BadUtf8, "\"}}"u8.ToArray()),
        Concat("{\"strings\":{\""u8.ToArray(), BadUtf8, "\":\"x\"}}"u8.ToArray()),
    };

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    [Theory]
    [MemberData(nameof(InvalidUtf8Files))]
    public void Invalid_utf8_in_a_key_or_text_is_damage_kept_aside(byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = Open();

        Assert.False(store.HasKey("Coins"));
        Assert.Equal(content, File.ReadAllBytes(store.DamagedCopyPath!));
        Assert.Contains("UTF-8", Assert.Single(_lines.Messages(LogLevel.Error)));
        // Finding damage must not block later saves: with the bad file out of the way, the store
        // works as a new one.
        store.SetInt("Coins", 4);
        store.Save();
        Assert.True(store.LastSave.Succeeded);
        Assert.Equal(4, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_reported_at_load_and_every_save_fails_without_throwing()
    {
        Directory.CreateDirectory(PrefsPath);

        var store = Open();
        Assert.Contains(PrefsPath, Assert.Single(_lines.Messages(LogLevel.Error)));

        store.SetInt("Coins", 5);
        store.Save();
        // The failure text comes from the result itself because its wording depends on the
        // platform; this line pins only the number and the outcome, and the next one that some
        // text is there.
        Assert.Equal(new PreferenceSaveResult(1, false, store.LastSave.Failure), store.LastSave);
        Assert.NotEmpty(store.LastSave.Failure);
        // A failed save uses up a number too, so the second attempt is number 2.
        store.Save();
        Assert.Equal(2, store.LastSave.Number);
        Assert.True(Directory.Exists(PrefsPath));

        // once the folder is gone, the values kept in memory reach the disk
        Directory.Delete(PrefsPath);
        store.Save();
        Assert.True(store.LastSave.Succeeded);
        Assert.Equal(5, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_starts_empty_says_so_and_is_never_overwritten()
    {
        File.WriteAllText(PrefsPath, "damaged");
        // a folder where the copy would go stands for a folder that refuses the move
        Directory.CreateDirectory(PrefsPath + ".damaged-20260314-150926");

        var store = Open();

        Assert.False(store.HasKey("Coins"));
        var line = Assert.Single(_lines.Messages(LogLevel.Error));
        Assert.Contains("could not be moved aside", line);
        // The value is accepted in memory, but as long as the damaged file still holds the main
        // path a save has to fail rather than replace the only copy of it.
        store.SetInt("Coins", 9);
        store.Save();
        Assert.False(store.LastSave.Succeeded);
        Assert.Equal("damaged", File.ReadAllText(PrefsPath));

        Directory.Delete(PrefsPath + ".damaged-20260314-150926");
        // With the obstacle gone, the same Save call first gets the damaged file moved aside and
        // then writes, so both the old bytes and the new value survive.
        store.Save();
        Assert.True(store.LastSave.Succeeded);
        Assert.Equal("damaged", File.ReadAllText(store.DamagedCopyPath!));
        Assert.Equal(9, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_complete_temporary_file_without_a_main_file_is_the_save_and_an_incomplete_one_is_ignored()
    {
        var first = Open();
        first.SetInt("Coins", 60);
        first.Save();
        // Recreates a crash after the temporary file was fully written but before it took the main
        // file's name.
        File.Move(PrefsPath, first.TemporaryPath);

        var store = Open();
        Assert.Equal(60, store.GetInt("Coins"));
        // Opening has turned the temporary file into the main one, and says so with a single
        // warning.
        Assert.True(File.Exists(PrefsPath));
        Assert.False(File.Exists(store.TemporaryPath));
        Assert.Single(_lines.Messages(LogLevel.Warning));

        // Now the temporary file is cut off and there is no main file: the store starts empty, and
        // this does not count as damage.
        File.Delete(PrefsPath);
        File.WriteAllText(store.TemporaryPath, "{\"ints\":{\"Coi");
        Assert.False(Open().HasKey("Coins"));
        Assert.Empty(_lines.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_background_writer_keeps_order_lets_the_latest_state_win_and_reports_failures()
    {
        var store = Open(background: true);
        var gate = new ManualResetEventSlim(false);
        var opened = 0;
        store.OpenTemporaryFile = path =>
        {
            // the first write waits, so the saves below queue up behind it
            if (Interlocked.Increment(ref opened) == 1) gate.Wait(TimeSpan.FromSeconds(10));
            return new FileStream(path, FileMode.Create, FileAccess.Write);
        };
        for (var coins = 1; coins <= 50; coins++)
        {
            store.SetInt("Coins", coins);
            store.Save();
            // Waits until the writer has taken the first state and is held in the hook. Without
            // this, later saves could replace that state before it was picked up, and the number
            // of writes would depend on timing.
            if (coins == 1) Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref opened) == 1, TimeSpan.FromSeconds(10)));
        }
        gate.Set();
        store.Flush();

        Assert.True(store.LastSave.Succeeded);
        Assert.Equal(50, Open().GetInt("Coins"));
        // Fifty saves give two writes: the held one with 1 coin, then one with 50 that stands for
        // the 49 saves queued meanwhile. LastSave.Number counts these writes, not the calls to
        // Save.
        Assert.Equal(2, opened);
        Assert.Equal(opened, store.LastSave.Number);

        store.OpenTemporaryFile = _ => throw new UnauthorizedAccessException("read-only folder");
        store.SetInt("Coins", 51);
        store.Save();
        store.Flush();
        // The new hook no longer raises opened, which stays 2, so the failed write is number 3.
        // Its failure text is the exception's message.
        Assert.Equal(new PreferenceSaveResult(opened + 1, false, "read-only folder"), store.LastSave);
        Assert.Equal(50, Open().GetInt("Coins"));
        // the writer thread never logs: the game tells failures on its own thread
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_background_save_writes_the_state_it_was_asked_with_and_costs_the_caller_no_allocation()
    {
        var store = Open(background: true);
        var gate = new ManualResetEventSlim(false);
        store.OpenTemporaryFile = path =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return new FileStream(path, FileMode.Create, FileAccess.Write);
        };
        store.SetInt("Coins", 5);
        store.SetString("Model", "{\"a\":1}");
        store.Save();
        // changed while the write waits, but not saved: the file keeps what Save was asked with
        store.SetInt("Coins", 6);
        store.DeleteKey("Model");
        gate.Set();
        store.Flush();
        var reopened = Open();
        Assert.Equal(5, reopened.GetInt("Coins"));
        Assert.Equal("{\"a\":1}", reopened.GetString("Model"));

        store.OpenTemporaryFile = path => new FileStream(path, FileMode.Create, FileAccess.Write);
        // No value changes in between, so the rounds measure Save and Flush alone. They also bring
        // the changes left unsaved above, 6 coins and the deleted Model, to the disk.
        var saved = AllocationProbe.QuietestOf(5, () =>
        {
            for (var i = 0; i < 20; i++) store.Save();
            store.Flush();
        });
        Assert.Equal(0, saved);
        Assert.Equal(6, Open().GetInt("Coins"));
        Assert.False(Open().HasKey("Model"));
    }

    [Fact]
    public void An_unexpected_fault_in_a_background_write_is_a_failed_save_and_the_writer_goes_on()
    {
        var store = Open(background: true);
        // An exception type that is not an input or output error, to show that the writer turns
        // this into a failed result as well instead of letting it end the thread.
        store.OpenTemporaryFile = _ => throw new InvalidOperationException("stream factory broke");
        store.SetInt("Coins", 3);
        store.Save();
        store.Flush();
        Assert.Equal(new PreferenceSaveResult(1, false, "stream factory broke"), store.LastSave);

        store.OpenTemporaryFile = path => new FileStream(path, FileMode.Create, FileAccess.Write);
        // Success here proves the writer thread outlived the fault, and that the value was kept in
        // memory for another try.
        store.Save();
        store.Flush();
        Assert.True(store.LastSave.Succeeded);
        Assert.Equal(3, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_host_waits_for_its_stores_queued_write_when_it_is_disposed()
    {
        var host = new KORVEN.Engine.Core.GameHost(new KORVEN.Engine.Core.HostOptions { DataFolder = _folder.Path });
        var store = FilePreferenceStore.ForHost(host);
        host.Preferences = store;
        var gate = new ManualResetEventSlim(false);
        store.OpenTemporaryFile = path =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            return new FileStream(path, FileMode.Create, FileAccess.Write);
        };
        store.SetInt("Coins", 77);
        store.Save();

        // Dispose needs its own thread: it blocks until the queued write is done, and this thread
        // has to stay free to open the gate.
        var disposing = new Thread(host.Dispose);
        disposing.Start();
        // Join returning false after 200 ms means Dispose is still waiting, which is what the test
        // wants at this point.
        Assert.False(disposing.Join(TimeSpan.FromMilliseconds(200)), "the host went away with a write still queued");
        gate.Set();
        Assert.True(disposing.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(77, Open().GetInt("Coins"));
    }
}
