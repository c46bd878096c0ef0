/*
 * Plays the game's level list headless with the autopilot and turns the time each level takes into
 * a table and an exit code. Run starts the game on an empty temporary data folder, then loops:
 * wait for the level to be on screen, run frames until the victory panel shows, judge the time,
 * press the panel's button for the next level. The first level's time is the baseline for the
 * later ones, so levels must run in order. Logged errors collect in a list shared with ErrorSink
 * and fail the run even when the times are good.
 */
using System.Globalization;
using KORVEN.Content;
using KORVEN.Core;
using KORVEN.Core.UI;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.UI;
using KORVEN.UI;

namespace KORVEN.Bench.Game;

/// <summary>
/// The difficulty curve: the shipped game from a fresh save, headless with fixed 1/60 s frames,
/// the autopilot playing every level of the list in turn; per level the simulated seconds from the
/// level being on screen to its victory panel. The curve holds when every level is won, the first
/// in at most 45 s, none over 120 s, and no later level is shorter than the first.
/// Usage: difficulty [--seed N] [--laps N]   (laps beyond 1 play on into the repeating part of the list)
/// </summary>
public static class DifficultyBench
{
    private const float Dt = 1f / 60f;
    public const double FirstLevelLimit = 45;
    public const double LevelLimit = 120;

    /// <summary>
    /// Returns 0 when the curve holds with no logged error, 1 for an unknown option, and 2 when a
    /// level does not start, is not won or breaks a limit, or an error was logged.
    /// </summary>
    public static int Run(string[] args)
    {
        var seed = 12345;
        var laps = 1;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The increment consumes the value as well, so the loop goes on at the next
                // option.
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--laps": laps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"difficulty: unknown option '{args[i]}'"); return 1;
            }
        }

        // Declared before the host, so it is disposed after it, once the host has stopped using
        // the folder.
        using var data = new TempFolder("korven-difficulty-");
        using var host = new GameHost(new HostOptions { Seed = seed, DataFolder = data.Path });
        var errors = new List<string>();
        // Added before the game starts, so errors logged during start-up count too.
        host.Log.AddSink(new ErrorSink(errors));
        var content = GameContent.Load();
        GameBootstrap.Start(host, content);
        var loader = host.ProjectContainer.Resolve<LevelsLoader>();
        var screen = host.ProjectContainer.Resolve<UI_LoadingScreen>();
        var mainUI = host.Scenes.FindObjectOfType<UI_MainUI>()!;
        host.Scenes.FindObjectOfType<Autopilot>(includeInactive: true)!.Enabled = true;
        var levels = content.BasicSettings.GameLevels;
        // Each lap after the first adds one level fewer than the list holds: 10 levels and 3 laps
        // give 10 + 2 * 9 = 28.
        var count = levels.Count + (laps - 1) * (levels.Count - 1);

        Console.WriteLine($"difficulty: {count} levels from a fresh save, seed {seed}, autopilot, simulated seconds to the victory panel");
        Console.WriteLine("| # | level | holes (balls needed) | seconds | vs level 1 |");
        Console.WriteLine("|---|---|---|---|---|");
        var ok = true;
        double first = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (var v = 0; v < count; v++)
        {
            // The index alone is not enough: the loading screen must be gone too, or its time
            // would count as play. 900 frames are 15 simulated seconds.
            if (!host.RunUntil(() => loader.ActiveVirtualLevelIndex == v && !screen.canvas.Enabled, 900, Dt))
            {
                Console.WriteLine($"level {v + 1} never started; {errors.FirstOrDefault()}");
                return 2;
            }
            var level = loader.CurrentLevelSO!;
            var form = host.ProjectContainer.Resolve<GameManager>().LevelManager!.Form!;
            var holes = string.Join(" ", form.holes.Select(h => $"{h.color}:{h.ballsNeeded}"));
            var started = host.Time.TimeAsDouble;
            // The cap of 240 s is twice LevelLimit, so a level won in 150 s still gets its time
            // printed and is marked out of curve, not reported as unwon.
            var won = host.RunUntil(() => mainUI.winUI.ActiveSelf, (int)(240 / Dt), Dt);
            var took = host.Time.TimeAsDouble - started;
            if (!won)
            {
                var lm = host.ProjectContainer.Resolve<GameManager>().LevelManager!;
                var balls = lm.LevelContainer!.Resolve<KORVEN.Balls.Manager.BallsManager>();
                var scoop = lm.LevelContainer!.Resolve<KORVEN.Engine.SceneGraph.Transform>("ScoopTransform");
                Console.WriteLine($"stuck: holes {string.Join(", ", form.holes.Select(h => $"{h.color} {h.formBallTrigger.BallsInTriggerCount}/{h.ballsNeeded} closed {h.HoleClosed} manual {h.formBallTrigger.ManualEnteredBalls}"))}; field {balls.BallOnFieldCount}; scoop at {scoop.Position}; by colour {string.Join(", ", balls.BallsOnField.GroupBy(b => b.CurrentColor).Select(g => $"{g.Key}:{g.Count()}"))}");
                var sv = lm.LevelContainer!.Resolve<KORVEN.Player.PlayerInput>().GameObject.GetComponentInChildren<KORVEN.Balls.Manager.ScoopBallTrigger>()!;
                Console.WriteLine($"scoop volume holds {sv.BallsInTrigger.Count}: {string.Join(" ", sv.BallsInTrigger.Take(8).Select(b => b.GO.Transform.Position.ToString("F2", null)))}; scoop scale {scoop.LossyScale} fwd {scoop.Forward}");
                var near = balls.BallsOnField.OrderBy(b => System.Numerics.Vector3.Distance(b.GO.Transform.Position, scoop.Position)).Take(8);
                Console.WriteLine("nearest field balls: " + string.Join(" ", near.Select(b => b.GO.Transform.Position.ToString("F2", null))));
                foreach (var b in balls.BallsOnField.Where(b => b.CurrentColor != Enums.LevelColor.Unknown).Take(12)) Console.WriteLine($"  {b.CurrentColor} at {b.GO.Transform.Position} kin {b.Rigidbody.IsKinematic} col {b.Collider.Enabled}");
            }
            if (v == 0) first = took;
            // With a first level of 30 s, a later one passes from 30 to 120 s and fails at 25 s. A
            // level that is won but out of range clears ok, yet the run goes on to time the rest.
            var fine = won && (v == 0 ? took <= FirstLevelLimit : took <= LevelLimit && took >= first);
            ok &= fine;
            Console.WriteLine($"| {v + 1} | {level.AssetName} \"{level.LevelName}\" | {holes} | {(won ? took.ToString("F1", CultureInfo.InvariantCulture) : "not won")} | {(took / first).ToString("F2", CultureInfo.InvariantCulture)} |{(fine ? "" : " OUT OF CURVE")}");
            // Without a victory there is no panel to press, so later levels cannot be reached.
            if (!won) break;
            host.RunSeconds(0.5f, Dt);
            // Leads to the next level, which the wait at the top of the loop then looks for by its
            // index.
            mainUI.winUI.GetComponentInChildren<Button>()!.Click();
        }
        Console.WriteLine($"errors logged: {errors.Count}{(errors.Count > 0 ? $" (first: {errors[0]})" : "")}; wall {wall.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine(ok && errors.Count == 0 ? "curve holds" : "curve does NOT hold");
        return ok && errors.Count == 0 ? 0 : 2;
    }

    private sealed class ErrorSink(List<string> errors) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Error) errors.Add(message);
        }
    }
}
