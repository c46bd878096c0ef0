using KORVEN.Engine.Profiling;

namespace KORVEN.Desktop.Rendering;

/// <summary>Where the renderer reports its timing samples; a profiler's recorders can stand behind it.</summary>
public interface IRenderSampleSink
{
    /// <summary>One sample block of <paramref name="elapsedTicks"/> (Stopwatch ticks), or several merged into one report.</summary>
    void Record(RenderSample sample, long elapsedTicks, int blocks = 1);

    /// <summary>From now on every sample also goes to this host profiler, whose names are declared here.</summary>
    void Attach(Profiler profiler);

    /// <summary>Closes the window frame: what was recorded becomes the last frame's values.</summary>
    void EndFrame();
}
