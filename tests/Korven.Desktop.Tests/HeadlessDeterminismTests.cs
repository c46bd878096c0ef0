/*
 * Runs the game headless on autopilot in three overlapping processes, two with seed 7 and one with
 * seed 8, and compares the level lines they print. Whole lines are compared as text, so anything
 * that differs between runs, such as a time of day, would break the test if added to them.
 */
using KORVEN.Desktop.Tests.Support;

namespace KORVEN.Desktop.Tests;

/// <summary>Same seed, same inputs, same game: headless runs in separate processes agree frame for frame.</summary>
public sealed class HeadlessDeterminismTests
{
    private static Task<DesktopProcess.Result> Play(int seed) => Task.Run(() => DesktopProcess.Run(
        new[] { "--headless", "--autopilot", "--levels", "2", "--seed", seed.ToString() },
        new Dictionary<string, string?> { ["DISPLAY"] = null }, timeoutSeconds: 600));

    private static string[] LevelLines(DesktopProcess.Result run)
    {
        // The exit code comes first, so a crash reports its error output and not just a missing
        // line.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("Korven: level ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length);
        return lines;
    }

    [Fact]
    public async Task Two_processes_with_one_seed_end_level_2_on_the_same_frame_with_the_same_balls_and_another_seed_does_not()
    {
        var results = await Task.WhenAll(Play(7), Play(7), Play(8));
        var (first, second, other) = (LevelLines(results[0]), LevelLines(results[1]), LevelLines(results[2]));

        Assert.Equal(first, second);
        // Only the level 2 lines have to differ between seeds.
        Assert.NotEqual(first[1], other[1]);
    }
}
