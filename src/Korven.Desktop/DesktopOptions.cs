using System.Globalization;

namespace KORVEN.Desktop;

/// <summary>What the command line asked for. Parse never throws: a bad argument comes back as <see cref="Error"/>.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Run this many frames and exit; 0 runs until the window is closed.</summary>
    public int Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataFolder { get; private set; }
    public int? Seed { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool BenchRender { get; private set; }

    /// <summary>Balls in the render benchmark.</summary>
    public int BenchBalls { get; private set; } = 2000;
    public bool NoBatching { get; private set; }

    /// <summary>Keep this many balls on the field in every level; null keeps each level's own count.</summary>
    public int? Balls { get; private set; }

    /// <summary>Play the real game live (see LiveBench) and print its frame times.</summary>
    public bool BenchPlay { get; private set; }

    /// <summary>Frames <see cref="BenchPlay"/> measures (--frames), after its warm-up.</summary>
    public const int DefaultBenchPlayFrames = 600;
    public bool NoShadows { get; private set; }
    public bool NoMsaa { get; private set; }

    /// <summary>Keep multisampling even on a software OpenGL driver (where it is switched off by default).</summary>
    public bool ForceMsaa { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Run the game without a window (see HeadlessRun).</summary>
    public bool Headless { get; private set; }

    /// <summary>With --headless: stop once this many levels are won; 0 plays until the frame budget is spent.</summary>
    public int Levels { get; private set; }

    /// <summary>Write every log line to stderr, not only warnings and errors.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Frame at which the victory panel is shown, for looking at it; 0 never.</summary>
    public int VictoryAtFrame { get; private set; }

    /// <summary>Frame at which the game pauses, for looking at the pause card; 0 never.</summary>
    public int PauseAtFrame { get; private set; }

    /// <summary>Let the autopilot steer the joystick, for demos.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>Start with the tuning sliders shown (F7 shows and hides them).</summary>
    public bool Tuning { get; private set; }

    /// <summary>Start with the rendering benchmark overlay on (F8 shows and hides it, F9 switches batching).</summary>
    public bool Overlay { get; private set; }

    /// <summary>Show the engine's demo scene instead of the game.</summary>
    public bool Demo { get; private set; }

    /// <summary>Asset menu path of a settings asset to write with its defaults (no window is opened).</summary>
    public string? NewAssetMenuPath { get; private set; }
    public string? NewAssetFolder { get; private set; }
    public string? Error { get; private set; }

    /// <summary>Take the screenshot once the victory panel is up, and exit (with --frames as the limit).</summary>
    public bool ShotAtVictory { get; private set; }

    /// <summary>Check the content folder and exit, without a window.</summary>
    public bool CheckContent { get; private set; }

    /// <summary>The content folder <see cref="CheckContent"/> looks at; the shipped one when null.</summary>
    public string? ContentFolder { get; private set; }

    /// <summary>Start at this level (1 is the first of the list) on a fresh save: a developer's shortcut.</summary>
    public int? StartLevel { get; private set; }

    /// <summary>Timed runs step the host by a fixed 1/60 s and skip pacing, so screenshots repeat exactly.</summary>
    public bool FixedStep => Frames > 0 && !BenchRender && !BenchPlay;

    public const string Usage =
        "usage: Korven [--frames N] [--screenshot file.png] [--data DIR] [--seed N] [--width W] [--height H]\n" +
        "              [--no-batching] [--no-shadows] [--no-msaa] [--msaa] [--demo] [--autopilot] [--verbose] [--headless [--levels N]] [--victory-at N] [--pause-at N]\n" +
        "              [--tuning] [--overlay] [--balls N] [--bench-render [--bench-balls N]] [--bench-play [--frames N]]\n" +
        "       Korven --new-asset <menu path> <folder>\n" +
        "       Korven --check-content [DIR]\n" +
        "  --frames N        run N frames (fixed 1/60 s steps) and exit\n" +
        "  --screenshot F    write a PNG of the last frame and exit (after 30 frames unless --frames is given)\n" +
        "  --data DIR        folder for saved data and korven.log\n" +
        "  --verbose         write every log line to stderr, not only warnings and errors\n" +
        "  --headless        run without a window (fixed 1/60 s frames); with --autopilot and --levels N it plays\n" +
        "                    N levels and prints, per level won, its frame and a digest of the balls' positions\n" +
        "  --seed N          seed of the game's random source\n" +
        "  --demo            show the engine's demo scene instead of the game\n" +
        "  --autopilot       let the autopilot play (it steers the scoop like a player)\n" +
        "  --victory-at N    show the victory panel at frame N (to look at it)\n" +
        "  --level N         developer option: start at level N of the list (1 = first), as if the ones before were passed;\n" +
        "                    plays on a scratch save in a temporary folder unless --data is given\n" +
        "  --shot-at-victory take the screenshot when the victory panel is up (with --frames as the limit) and exit\n" +
        "  --check-content   load and check every content file and level design (of DIR, else the shipped content) and exit;\n" +
        "                    prints each problem with its file and field and exits with 1 if there is any\n" +
        "  --pause-at N      pause the game at frame N (to look at the pause card)\n" +
        "  --tuning          start with the ball physics tuning panel open (F7 shows and hides it)\n" +
        "  --overlay         start with the rendering benchmark overlay on (F8 shows and hides it, F9 switches batching)\n" +
        "  --balls N         keep N balls on the field in every level, instead of each level's own count\n" +
        "  --bench-render    print frame time and draw calls with batching on and off\n" +
        "  --bench-play      play the real game live with the autopilot (worker-thread physics, no frame pacing) and\n" +
        "                    print mean / p95 frame time, fps and where the time went; --frames N measured frames\n" +
        "                    (600) after the field is stocked\n" +
        "  --new-asset M D   write a new settings asset of menu path M with its defaults into folder D\n" +
        "  -h, --help        print this and exit";

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count && o.Error is null; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--frames": o.Frames = o.PositiveInt(args, ref i, a); break;
                case "--screenshot": o.ScreenshotPath = o.Text(args, ref i, a); break;
                case "--data": o.DataFolder = o.Text(args, ref i, a); break;
                case "--seed": o.Seed = o.AnyInt(args, ref i, a); break;
                case "--width": o.Width = o.PositiveInt(args, ref i, a); break;
                case "--height": o.Height = o.PositiveInt(args, ref i, a); break;
                case "--bench-render": o.BenchRender = true; break;
                case "--bench-balls": o.BenchBalls = o.PositiveInt(args, ref i, a); break;
                case "--no-batching": o.NoBatching = true; break;
                case "--balls": o.Balls = o.PositiveInt(args, ref i, a); break;
                case "--bench-play": o.BenchPlay = true; break;
                case "--no-shadows": o.NoShadows = true; break;
                case "--no-msaa": o.NoMsaa = true; break;
                case "--msaa": o.ForceMsaa = true; break;
                case "--demo": o.Demo = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--tuning": o.Tuning = true; break;
                case "--overlay": o.Overlay = true; break;
                case "--victory-at": o.VictoryAtFrame = o.PositiveInt(args, ref i, a); break;
                case "--pause-at": o.PauseAtFrame = o.PositiveInt(args, ref i, a); break;
                case "--new-asset":
                    o.NewAssetMenuPath = o.Text(args, ref i, a);
                    if (o.Error is null) o.NewAssetFolder = o.Text(args, ref i, a);
                    break;
                case "--level": o.StartLevel = o.PositiveInt(args, ref i, a); break;
                case "--shot-at-victory": o.ShotAtVictory = true; break;
                case "--check-content":
                    o.CheckContent = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.ContentFolder = args[++i];
                    break;
                case "--verbose": o.Verbose = true; break;
                case "--headless": o.Headless = true; break;
                case "--levels": o.Levels = o.PositiveInt(args, ref i, a); break;
                case "-h" or "--help": o.Help = true; break;
                default: o.Error = $"unknown option '{a}'"; break;
            }
        }
        if (o.Error is null && o.ScreenshotPath is not null && o.Frames == 0) o.Frames = 30;
        if (o.Error is null && o.ScreenshotPath is not null && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            o.Error = $"--screenshot wants a .png file, got '{o.ScreenshotPath}'";
        return o;
    }

    private string? Text(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Error = $"{name} needs a value";
            return null;
        }
        return args[++i];
    }

    private int? AnyInt(IReadOnlyList<string> args, ref int i, string name, int min = int.MinValue)
    {
        var text = Text(args, ref i, name);
        if (text is null) return null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        Error = System.Numerics.BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            ? $"{name} wants a whole number from {min} to {int.MaxValue}, got '{text}'"
            : $"{name} wants a whole number, got '{text}'";
        return null;
    }

    private int PositiveInt(IReadOnlyList<string> args, ref int i, string name)
    {
        var v = AnyInt(args, ref i, name, min: 1);
        if (v is null) return 0;
        if (v <= 0) { Error = $"{name} wants a number above 0, got '{v}'"; return 0; }
        return v.Value;
    }
}
