using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Testing;

/// <summary>
/// A headless host with one loaded, empty scene and its log captured line by line: the base of the
/// tests' and benchmarks' scenes. Disposing it disposes the host.
/// </summary>
public class HeadlessGame : IDisposable
{
    public HeadlessGame(HostOptions? options = null, string sceneName = "Test")
    {
        Host = new GameHost(options);
        Host.Log.AddSink(Log);
        Scene = Host.Scenes.LoadNow(Host.Scenes.Register(sceneName, _ => { }));
    }

    public GameHost Host { get; }
    public CaptureLogSink Log { get; } = new();
    public Scene Scene { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
