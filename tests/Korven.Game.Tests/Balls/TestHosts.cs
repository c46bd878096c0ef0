using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Game.Tests.Balls;

/// <summary>A headless host with one loaded, empty scene and a captured log.</summary>
internal static class TestHosts
{
    public static (GameHost Host, Scene Scene, CaptureLogSink Log) New(int seed = 1)
    {
        var game = new HeadlessGame(new HostOptions { Seed = seed });
        return (game.Host, game.Scene, game.Log);
    }
}
