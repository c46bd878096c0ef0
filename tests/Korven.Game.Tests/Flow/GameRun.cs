using KORVEN.Content;
using KORVEN.Core;
using KORVEN.Core.Settings;
using KORVEN.Core.UI;
using KORVEN.Engine.Assets;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Recording;
using KORVEN.Engine.Storage;

namespace KORVEN.Game.Tests.Flow;

/// <summary>
/// The whole game started through GameBootstrap on a headless host with a temporary data folder,
/// recording services and a manual wall clock.
/// </summary>
public sealed class GameRun : IDisposable
{
    public readonly ManualWallClock Clock = new();
    public readonly CaptureLogSink Log = new();
    public readonly RecordingProgressionAnalytics Progression = new();
    public readonly RecordingEventAnalytics Events = new();
    public readonly RecordingHaptics Haptics = new();
    public readonly RecordingSocialSdk Sdk = new();
    private readonly TempFolder _data = new("korven-tests-");

    public GameRun(int seed = 12345)
    {
        Host = new GameHost(new HostOptions { DataFolder = DataFolder, WallClock = Clock, Seed = seed });
        Host.Log.AddSink(Log);
    }

    public string DataFolder => _data.Path;
    public GameHost Host { get; }
    public GameContent Content { get; private set; } = null!;

    /// <summary>Writes saved data into the data folder as a previous run would have left it.</summary>
    public void SeedSave(Action<IPreferenceStore> write)
    {
        var store = new FilePreferenceStore(DataFolder, new Logger());
        write(store);
        store.Save();
    }

    /// <summary>What is on disk now: waits for the game's queued writes, then reads the file afresh.</summary>
    public FilePreferenceStore Saved()
    {
        Host.Preferences.Flush();
        return new FilePreferenceStore(DataFolder, new Logger());
    }

    public GameRun Start(GameContent? content = null)
    {
        Content = content ?? GameContent.Load();
        var platform = Host.GetSystem<PlatformServices>();
        platform.ProgressionAnalytics = Progression;
        platform.EventAnalytics = Events;
        platform.Haptics = Haptics;
        platform.SocialSdk = Sdk;
        GameBootstrap.Start(Host, Content);
        return this;
    }

    /// <summary>The shipped settings with the level list replaced by the given templates (one level asset each).</summary>
    public static GameContent ContentWith(TemplateRegistry templates, params string[] levelTemplates)
    {
        var shipped = GameContent.Load();
        var basic = shipped.BasicSettings;
        basic.GameLevels = levelTemplates.Select((name, i) => new SO_Level
        {
            AssetName = $"TestLevel{i}",
            LevelPrefab = templates.TryGet(name, out var t) ? t : null,
            CameraColor = new KORVEN.Engine.Color(i / 10f, 0.5f, 0.5f),
        }).ToList();
        return GameContent.FromSettings(basic, shipped.BallsSettings, shipped.SocialSdk, templates);
    }

    public LevelsLoader Loader => Host.ProjectContainer.Resolve<LevelsLoader>();
    public UI_LoadingScreen Screen => Host.ProjectContainer.Resolve<UI_LoadingScreen>();
    public LevelManager LevelManager => Host.ProjectContainer.Resolve<GameManager>().LevelManager!;

    /// <summary>Runs frames until the level with the virtual index is started and the screen is clear again.</summary>
    public void RunUntilPlaying(int virtualIndex, int maxFrames = 600)
    {
        var ok = Host.RunUntil(() => Loader.ActiveVirtualLevelIndex == virtualIndex && !Screen.canvas.Enabled, maxFrames);
        Assert.True(ok, $"Level {virtualIndex} was not playing after {maxFrames} frames; active {Loader.ActiveVirtualLevelIndex}, screen alpha {Screen.Alpha}; errors: {string.Join(" | ", Log.Messages(LogLevel.Error))}");
    }

    public void Dispose()
    {
        Host.Preferences.Flush();
        Host.Dispose();
        _data.Dispose();
    }
}
