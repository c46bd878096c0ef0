using System.Globalization;
using KORVEN.Content;
using KORVEN.Core;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.UI;
using KORVEN.UI;

namespace KORVEN.Desktop.Tools;

/// <summary>
/// The game without a window: fixed 1/60 s frames, recording services, deterministic physics. With
/// the autopilot it plays until <c>--levels</c> levels are won (pressing NEXT LEVEL itself) or the
/// frame budget is spent, and prints one line per level won with a digest of every ball's position
/// sampled every <see cref="SampleEvery"/> frames since the start, so two runs can be compared: the
/// same seed gives the same game, frame for frame, in any process (see <see cref="ProcessHashSeed"/>).
/// </summary>
public static class HeadlessRun
{
    public const int SampleEvery = 30;
    public const int DefaultFrameBudget = 60 * 60 * 30;
    private const float FrameDelta = 1f / 60f;

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        // without --data the run plays on a scratch save, gone afterwards
        var scratch = options.DataFolder is null ? Directory.CreateTempSubdirectory("korven-headless-").FullName : null;
        try
        {
            return Play(options, options.DataFolder ?? scratch!, output, error);
        }
        finally
        {
            if (scratch is not null)
                try { Directory.Delete(scratch, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a scratch folder left behind */ }
        }
    }

    private static int Play(DesktopOptions options, string data, TextWriter output, TextWriter error)
    {
        if (!ProcessHashSeed.TryPin(out var pinProblem))
            error.WriteLine($"Korven: could not fix the hash seed ({pinProblem}); runs in separate processes may differ.");
        var hostOptions = options.Seed is { } seed ? new HostOptions { Seed = seed, DataFolder = data } : new HostOptions { DataFolder = data };
        using var host = new GameHost(hostOptions);
        host.Log.AddSink(new ConsoleLogSink(options.Verbose ? LogLevel.Info : LogLevel.Warning));
        try
        {
            GameBootstrap.Start(host);
        }
        catch (Exception e)
        {
            error.WriteLine($"Korven: could not start the game: {e.Message}");
            return 1;
        }
        if (options.Autopilot) host.Scenes.FindObjectOfType<KORVEN.Autopilot>(includeInactive: true)!.Enabled = true;
        var mainUI = host.Scenes.FindObjectOfType<UI_MainUI>()!;

        var digest = new BallDigest();
        var budget = options.Frames > 0 ? options.Frames : DefaultFrameBudget;
        var won = 0;
        var showing = false;
        for (var frame = 1; frame <= budget; frame++)
        {
            host.Frame(FrameDelta);
            if (frame % SampleEvery == 0) digest.Add(host);
            var victory = mainUI.winUI.ActiveSelf;
            if (victory && !showing)
            {
                won++;
                digest.Add(host);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Korven: level {won} won at frame {frame}; ball digest {digest.Value:x16} ({digest.Samples} samples, {digest.Balls} ball positions)"));
                if (options.Levels > 0 && won >= options.Levels) break;
                mainUI.winUI.GetComponentInChildren<Button>()!.Click();
            }
            showing = victory;
        }
        SimpleSaver.Instance?.SaveAndWait();
        if (options.Levels > 0 && won < options.Levels)
        {
            error.WriteLine($"Korven: only {won} of {options.Levels} levels were won in {budget} frames.");
            return 1;
        }
        return 0;
    }

    /// <summary>FNV-1a over the bits of every active ball's position, in scene order.</summary>
    private sealed class BallDigest
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;
        public int Samples { get; private set; }
        public long Balls { get; private set; }

        public void Add(GameHost host)
        {
            Samples++;
            foreach (var body in host.Scenes.FindObjectsOfType<KORVEN.Engine.Physics.Rigidbody>())
            {
                if (!body.GameObject.CompareTag("Ball")) continue;
                var p = body.GameObject.Transform.Position;
                Mix(BitConverter.SingleToInt32Bits(p.X));
                Mix(BitConverter.SingleToInt32Bits(p.Y));
                Mix(BitConverter.SingleToInt32Bits(p.Z));
                Balls++;
            }
        }

        private void Mix(int bits)
        {
            var v = Value;
            for (var i = 0; i < 4; i++)
            {
                v ^= (byte)(bits >> (8 * i));
                v *= 1099511628211UL;
            }
            Value = v;
        }
    }
}
