/*
 * Checks the desktop versions of the analytics, haptics and social services, which report each
 * call as a log line and as a JSON line in a file per service. The constructor gives each test its
 * own temporary data folder, a host with a fixed wall clock, a captured log and a tone recorder in
 * place of real sound. Tests call a service and then read its file back through Lines, often while
 * the service still holds it open. Some make further hosts, to check how files are shared, kept
 * open and closed. OpenFilesIn looks at the process's own open files, which works only on Linux.
 */
using System.Text.Json;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Desktop;
using KORVEN.Engine.Services.Recording;

namespace KORVEN.Engine.Tests.Services;

public sealed class DesktopServicesTests : IDisposable
{
    private const string AppId = "104857600123456";
    private const string ClientToken = "9f2c4e6a8b0d1f3e5a7c9b1d3f5e7a9c";

    /// <summary>
    /// Keeps the tones in playing order as plain tuples, so they can be compared directly with the
    /// result of DesktopHaptics.ToneOf.
    /// </summary>
    private sealed class ToneRecorder : IAudioOutput
    {
        public readonly List<(float Frequency, float Duration, float Volume)> Tones = new();
        public void PlayTone(float frequencyHz, float durationSeconds, float volume) => Tones.Add((frequencyHz, durationSeconds, volume));
    }

    private readonly TempFolder _temp = new("korven-services-");
    private readonly GameHost _host;
    private readonly CaptureLogSink _log = new();
    private readonly PlatformServices _services;
    private readonly ToneRecorder _audio = new();

    public DesktopServicesTests()
    {
        // The clock is set by hand, so the time field of each written line can be compared
        // exactly.
        _host = new GameHost(new HostOptions { DataFolder = _folder, WallClock = new ManualWallClock(new DateTime(2024, 5, 17, 12, 30, 0, DateTimeKind.Local)) });
        _host.Log.AddSink(_log);
        _services = _host.GetSystem<PlatformServices>();
        _services.UseDesktop(_audio);
    }

    /// <summary>
    /// Read by the constructor, so it depends on _temp having been created by its field initialiser
    /// first.
    /// </summary>
    private string _folder => _temp.Path;

    public void Dispose()
    {
        // The host goes first because its services hold files open in the folder, and an open file
        // can keep the folder from being deleted on some systems.
        _host.Dispose();
        _temp.Dispose();
    }

    private List<JsonElement> Lines(string file) => Lines(_folder, file);

    // read as a player's tool would while the game still has the file open
    private static List<JsonElement> Lines(string folder, string file)
    {
        // The service may still have the file open for writing, so this reader has to allow others
        // to write; a stricter share mode would make the open fail on Windows.
        using var stream = new FileStream(Path.Combine(folder, file), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        // Parsing line by line also checks the format: a line that is cut short or holds two
        // documents throws here. Each element is cloned so that it no longer depends on its
        // document.
        var lines = new List<JsonElement>();
        while (reader.ReadLine() is { } l) lines.Add(JsonDocument.Parse(l).RootElement.Clone());
        return lines;
    }

    // the files under a folder this process has open (Linux; elsewhere an empty list)
    private static List<string> OpenFilesIn(string folder)
    {
        var open = new List<string>();
        if (!OperatingSystem.IsLinux()) return open;
        var full = Path.GetFullPath(folder);
        // Linux lists each open descriptor here as a link to the file it refers to.
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            try
            {
                // Resolves one link and keeps the target if its path starts with the folder, so
                // files in subfolders count too.
                if (File.ResolveLinkTarget(fd, false)?.FullName is { } target && target.StartsWith(full, StringComparison.Ordinal)) open.Add(target);
            }
            catch (IOException) { /* closed meanwhile */ }
        }
        return open;
    }

    /// <summary>
    /// The JSON text is compared field by field in the given order, so the order of fields in a row
    /// matters as much as their values.
    /// </summary>
    public static TheoryData<string, string, string, string> Calls => new()
    {
        // call, file, expected fields of its line (besides time and frame), expected log line
        { "start", DesktopProgressionAnalytics.FileName, """{"kind":"progression","status":"Start","name":"Started_level_0"}""", "Analytics (progression): Start Started_level_0." },
        { "complete", DesktopProgressionAnalytics.FileName, """{"kind":"progression","status":"Complete","name":"Completed_level_3","score":75}""", "Analytics (progression): Complete Completed_level_3, score 75." },
        { "design", DesktopProgressionAnalytics.FileName, """{"kind":"design","name":"UserBoughtUpgrade:UpgradeType_2:UpgradeLevel_1"}""", "Analytics (design): UserBoughtUpgrade:UpgradeType_2:UpgradeLevel_1." },
        { "event", DesktopEventAnalytics.FileName, """{"kind":"event","name":"Started_level_0"}""", "Analytics (event): Started_level_0." },
        { "eventJson", DesktopEventAnalytics.FileName, """{"kind":"event","name":"Completed_level_3","parameters":{"score":75}}""", """Analytics (event): Completed_level_3 {"score":75}.""" },
        { "haptic", DesktopHaptics.FileName, """{"kind":"haptic","pattern":"LightImpact"}""", "Haptics: LightImpact." },
        { "activate", DesktopSocialSdk.FileName, """{"kind":"activateApp"}""", "Social SDK: app activation reported." },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_writes_one_log_line_and_one_json_line_to_its_service_file(string call, string file, string expected, string logLine)
    {
        // Both services are initialised for each row, whichever one it tests, because some of the
        // calls need it.
        _services.ProgressionAnalytics.Initialize();
        _services.SocialSdk.Init(AppId, ClientToken, "en_US", default);
        // Brings the frame count to 1, the value expected in the line's frame field.
        _host.Frame(1f / 60f);
        // Initialisation may already have written lines to the same file, so the test counts what
        // is there and expects just one more.
        var before = File.Exists(Path.Combine(_folder, file)) ? Lines(file).Count : 0;
        _log.Clear();

        switch (call)
        {
            case "start": _services.ProgressionAnalytics.ProgressionEvent(ProgressionStatus.Start, "Started_level_0"); break;
            case "complete": _services.ProgressionAnalytics.ProgressionEvent(ProgressionStatus.Complete, "Completed_level_3", 75); break;
            case "design": _services.ProgressionAnalytics.DesignEvent("UserBoughtUpgrade:UpgradeType_2:UpgradeLevel_1"); break;
            case "event": _services.EventAnalytics.ReportEvent("Started_level_0"); break;
            case "eventJson": _services.EventAnalytics.ReportEvent("Completed_level_3", JsonSerializer.Serialize(new { score = 75 })); break;
            case "haptic": _services.Haptics.Play(HapticPattern.LightImpact); break;
            case "activate": _services.SocialSdk.ActivateApp(); break;
        }

        var lines = Lines(file);
        Assert.Equal(before + 1, lines.Count);
        var line = lines[^1];
        var fields = line.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal("time", fields[0]);
        Assert.Equal(new DateTime(2024, 5, 17, 12, 30, 0), line.GetProperty("time").GetDateTime());
        Assert.Equal(1, line.GetProperty("frame").GetInt64());
        using var want = JsonDocument.Parse(expected);
        // Skips time and frame, which come first in each line, and requires the rest to match in
        // name, number and order.
        Assert.Equal(want.RootElement.EnumerateObject().Select(p => p.Name), fields.Skip(2));
        // Compares the raw JSON text, so a score of 75 written as 75.0 or as a string would fail.
        foreach (var p in want.RootElement.EnumerateObject())
            Assert.Equal(p.Value.GetRawText(), line.GetProperty(p.Name).GetRawText());
        // Compares the full list of info messages, so an extra line fails as well as a wrong one.
        Assert.Equal(new[] { logLine }, _log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Parameter_text_that_is_not_json_is_kept_as_text_with_a_warning()
    {
        _services.EventAnalytics.ReportEvent("Restarted_level_1", "score=12");

        var line = Lines(DesktopEventAnalytics.FileName).Single();
        // The text is kept under a different field name, so a reader can rely on parameters
        // holding real JSON.
        Assert.Equal("score=12", line.GetProperty("parametersText").GetString());
        Assert.False(line.TryGetProperty("parameters", out _));
        Assert.True(_log.ContainsPart(LogLevel.Warning, "'Restarted_level_1' has parameter text that is not JSON"));
    }

    [Fact]
    public void The_social_sdk_never_logs_or_writes_the_client_token()
    {
        var sdk = _services.SocialSdk;
        var calledBack = 0;
        sdk.ActivateApp();                                       // too early
        sdk.Init("", ClientToken, "en_US", default, () => calledBack++); // refused: no app id
        Assert.False(sdk.IsInitialized);
        // Just one of the five options is false, so reading parseMarkup back as false shows that
        // the flags were not mixed up on the way to the file.
        sdk.Init(AppId, ClientToken, "en_US", new SocialSdkOptions(true, true, true, true, false), () => calledBack++);
        sdk.Init(AppId, ClientToken, "en_US", default, () => calledBack++); // already initialised
        sdk.ActivateApp();

        Assert.True(sdk.IsInitialized);
        // The refused call, the successful one and the repeated one each run their callback, so a
        // caller waiting for it is not left hanging.
        Assert.Equal(3, calledBack);
        // Three calls to Init leave a single init line: the refused and the repeated one write
        // none.
        var init = Lines(DesktopSocialSdk.FileName).Single(l => l.GetProperty("kind").GetString() == "init");
        Assert.Equal(AppId, init.GetProperty("appId").GetString());
        Assert.Equal("en_US", init.GetProperty("locale").GetString());
        // The file notes only that a token was given, not the token itself.
        Assert.True(init.GetProperty("clientTokenGiven").GetBoolean());
        Assert.False(init.GetProperty("options").GetProperty("parseMarkup").GetBoolean());
        Assert.True(init.GetProperty("options").GetProperty("frictionlessRequests").GetBoolean());

        // Without any log lines the next check would pass without proving anything.
        Assert.NotEmpty(_log.Lines);
        // Ignores case so that a copy in upper case would be found too.
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains(ClientToken, StringComparison.OrdinalIgnoreCase));
        foreach (var file in Directory.GetFiles(_folder))
            Assert.DoesNotContain(ClientToken, File.ReadAllText(file), StringComparison.OrdinalIgnoreCase);

        var recorded = new RecordingSocialSdk();
        recorded.Init(AppId, ClientToken, "en_US", default);
        // The recorder keeps the token so that tests can check it, but its text form must leave it
        // out, since that could end up in a log or a test message.
        Assert.Equal(ClientToken, recorded.InitCalls[0].ClientToken);
        Assert.DoesNotContain(ClientToken, recorded.InitCalls[0].ToString());
    }

    [Fact]
    public void Haptics_sound_a_tone_per_pattern_only_while_switched_on_and_stay_silent_without_audio()
    {
        var haptics = _services.Haptics;

        haptics.Play(HapticPattern.Failure);
        haptics.Enabled = false;
        // Played while switched off, so it must leave neither a tone nor a line.
        haptics.Play(HapticPattern.MediumImpact);
        haptics.Enabled = true;
        haptics.Play(HapticPattern.Selection);
        // Without an audio output the tone is dropped, but the pattern is still written to the
        // file.
        _services.AudioOutput = null;
        haptics.Play(HapticPattern.LightImpact);

        Assert.Equal(new[] { DesktopHaptics.ToneOf(HapticPattern.Failure), DesktopHaptics.ToneOf(HapticPattern.Selection) }, _audio.Tones);
        var lines = Lines(DesktopHaptics.FileName);
        // Changes to Enabled are written as lines of their own without a pattern field, so they
        // are shown here as on or off, in sequence with the patterns.
        Assert.Equal(new[] { "Failure", "off", "on", "Selection", "LightImpact" },
            lines.Select(l => l.TryGetProperty("pattern", out var p) ? p.GetString() : l.GetProperty("enabled").GetBoolean() ? "on" : "off"));
    }

    [Fact]
    public void The_level_end_burst_of_failure_patterns_climbs_as_bright_pops_and_a_later_one_starts_again_low()
    {
        // the burst plays its pattern every 0.15 s
        for (var i = 0; i < 12; i++)
        {
            _services.Haptics.Play(HapticPattern.Failure);
            // Lets host time pass between pops; the pitch climbs only while they follow each other
            // closely.
            _host.RunSeconds(0.15f);
        }
        var burst = _audio.Tones.Select(t => t.Frequency).ToArray();
        Assert.All(burst, hz => Assert.True(hz > 1000f, $"a {hz} Hz pop sounds like a buzz"));
        // Equal neighbours are allowed, so the climb may level off, but the next check still
        // demands more than a doubling from first pop to last.
        for (var i = 1; i < burst.Length; i++) Assert.True(burst[i] >= burst[i - 1]);
        Assert.True(burst[^1] > burst[0] * 2f);

        // A pause this long ends the burst, so the next pop must have the pitch of the very first
        // one.
        _host.RunSeconds(1f);
        _services.Haptics.Play(HapticPattern.Failure);
        Assert.Equal(burst[0], _audio.Tones[^1].Frequency);
    }

    [Fact]
    public void An_unwritable_data_folder_is_reported_once_and_the_log_lines_go_on()
    {
        // A file is put where the host expects its data folder, so the folder cannot be created
        // and each write fails.
        var blocked = Path.Combine(_folder, "blocked");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(blocked, "a file where the folder should be");
        var host = new GameHost(new HostOptions { DataFolder = blocked });
        var log = new CaptureLogSink();
        host.Log.AddSink(log);
        // Created directly, not through PlatformServices, so the test has to dispose of it itself.
        var analytics = new DesktopEventAnalytics(host);

        analytics.ReportEvent("a");
        analytics.ReportEvent("b");

        Assert.Equal(new[] { "Analytics (event): a.", "Analytics (event): b." }, log.Messages(LogLevel.Info));
        // Two failed writes give one warning, so a lasting fault does not flood the log.
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("Could not write event-analytics.jsonl"));

        // once the folder can be made, the next line is written
        File.Delete(blocked);
        analytics.ReportEvent("c");
        analytics.Dispose();
        // Single also shows that lines that failed earlier are dropped, not kept back and written
        // later.
        Assert.Equal("c", Lines(blocked, DesktopEventAnalytics.FileName).Single().GetProperty("name").GetString());
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The flag says whether the text is exactly one JSON document. A bare number and surrounding
    /// spaces are accepted; blank text, two documents in a row and a document cut short are not.
    /// </summary>
    public static TheoryData<string, bool> ParameterTexts => new()
    {
        { """{"score":12}""", true },
        { """  [1, {"a": null}] """, true },
        { "12", true },
        { "", false },
        { "   ", false },
        { """{"score":12} {"score":13}""", false },
        { """{"score":""", false },
        { "score=12", false },
    };

    [Theory]
    [MemberData(nameof(ParameterTexts))]
    public void Parameters_are_kept_as_json_only_when_the_text_is_one_json_document(string text, bool json)
    {
        _services.EventAnalytics.ReportEvent("e", text);

        var line = Lines(DesktopEventAnalytics.FileName).Single();
        Assert.Equal(json, line.TryGetProperty("parameters", out _));
        // Rejected text must be kept exactly as given, including its spaces.
        if (!json) Assert.Equal(text, line.GetProperty("parametersText").GetString());
        // The warning and the parameters field exclude each other: each row must produce one or
        // the other.
        Assert.Equal(!json, _log.ContainsPart(LogLevel.Warning, "is not JSON"));
    }

    [Fact]
    public void Every_pattern_is_written_and_logged_by_its_name()
    {
        // Takes the patterns from the enum itself, so a newly added one is tested without changing
        // this test.
        var patterns = Enum.GetValues<HapticPattern>();
        foreach (var pattern in patterns) _services.Haptics.Play(pattern);

        Assert.Equal(patterns.Select(p => p.ToString()), Lines(DesktopHaptics.FileName).Select(l => l.GetProperty("pattern").GetString()));
        Assert.Equal(patterns.Select(p => $"Haptics: {p}."), _log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Files_stay_open_between_lines_and_every_host_closes_them_when_disposed()
    {
        _services.Haptics.Play(HapticPattern.LightImpact);
        _services.EventAnalytics.ReportEvent("a");
        Assert.Single(Lines(DesktopHaptics.FileName));            // in the file at once, while it is open
        // One file for haptics and one for event analytics, the two services used so far.
        if (OperatingSystem.IsLinux()) Assert.Equal(2, OpenFilesIn(_folder).Count);

        // a test process makes many hosts; none of them may leave a file open
        for (var i = 0; i < 20; i++)
        {
            var host = new GameHost(new HostOptions { DataFolder = Path.Combine(_folder, "host" + i) });
            var services = host.GetSystem<PlatformServices>();
            services.UseDesktop();
            services.Haptics.Play(HapticPattern.Selection);
            // Replacing the services must release the first set's file while letting the new set
            // add to it; both plays are expected in the file afterwards.
            services.UseDesktop();                                  // the first set is replaced
            services.Haptics.Play(HapticPattern.Selection);
            host.Dispose();
            Assert.Equal(2, Lines(host.DataFolder, DesktopHaptics.FileName).Count);
        }
        // The search covers the host subfolders as well, so a count still at 2 means none of the
        // twenty hosts left a file open.
        if (OperatingSystem.IsLinux()) Assert.Equal(2, OpenFilesIn(_folder).Count);

        // Fetched before the host is disposed, to stand for game code that still holds a service
        // afterwards.
        var late = _services.Haptics;
        // The test class disposes the host again when the test ends, so a second Dispose must do
        // no harm.
        _host.Dispose();
        // Needs no Linux check, unlike the counts above, because the list is empty on other
        // systems anyway.
        Assert.Empty(OpenFilesIn(_folder));
        late.Play(HapticPattern.Failure);                           // after the host: written, not kept open
        Assert.Equal("Failure", Lines(DesktopHaptics.FileName)[^1].GetProperty("pattern").GetString());
        Assert.Empty(OpenFilesIn(_folder));
    }

    [Fact]
    public void Two_hosts_writing_one_file_keep_each_others_lines()
    {
        // Uses the same data folder as the class's own host, so both services write to one file.
        var other = new GameHost(new HostOptions { DataFolder = _folder });
        var first = _services.EventAnalytics;
        var second = new DesktopEventAnalytics(other);

        for (var i = 0; i < 5; i++)
        {
            first.ReportEvent("first" + i);
            second.ReportEvent("second" + i);
        }
        second.Dispose();
        other.Dispose();

        var names = Lines(DesktopEventAnalytics.FileName).Select(l => l.GetProperty("name").GetString()).ToList();
        // The names must alternate just as they were reported, so each line has to reach the end
        // of the shared file at once. A buffered or overwriting writer would change the order or
        // lose lines.
        Assert.Equal(Enumerable.Range(0, 5).SelectMany(i => new[] { "first" + i, "second" + i }), names);
    }

    [Fact]
    public void Playing_haptics_allocates_nothing_once_the_files_are_open()
    {
        // no log sink: a sink's own copies are not the service's
        using var host = new GameHost(new HostOptions { DataFolder = Path.Combine(_folder, "quiet") });
        var services = host.GetSystem<PlatformServices>();
        services.UseDesktop();
        var patterns = Enum.GetValues<HapticPattern>();
        void Burst()
        {
            // The remainder cycles through the patterns, so a burst of 100 plays covers different
            // kinds and not just one.
            for (var i = 0; i < 100; i++) services.Haptics.Play(patterns[i % patterns.Length]);
        }
        // The first burst opens the file and takes the one-time costs, so that only steady playing
        // is measured below.
        Burst();

        Assert.Equal(0, AllocationProbe.QuietestOf(3, Burst));
    }
}
