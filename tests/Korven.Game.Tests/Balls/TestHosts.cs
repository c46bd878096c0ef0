using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Game.Tests.Balls;

/// <summary>A headless host with one loaded, empty scene and a captured log.</summary>
internal static class TestHosts
{
    public static (GameHost Host, Scene Scene, CaptureLogSink Log) New(int seed = 1)
    {
        var host = new GameHost(new HostOptions { Seed = seed });
        var log = new CaptureLogSink();
        host.Log.AddSink(log);
        var scene = host.Scenes.LoadNow(host.Scenes.Register("Test", _ => { }));
        return (host, scene, log);
    }
}
