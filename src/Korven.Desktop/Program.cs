using KORVEN.Engine.Core;

namespace KORVEN.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window is not built yet: run the headless host for a moment and say so.
        using var host = new GameHost();
        host.RunSeconds(1f);
        Console.WriteLine($"Korven: headless host ran {host.Time.FrameCount} frames; the window is not available in this build.");
        return 0;
    }
}
