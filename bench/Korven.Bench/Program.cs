/*
 * Runs the one benchmark named by the first argument and hands its result back as the process exit
 * code. The hash seed is pinned before any benchmark starts, and a failure to do so only prints a
 * warning.
 */
namespace KORVEN.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // the same game for a seed in every run, so figures of separate runs are comparable
        if (!KORVEN.Engine.Core.ProcessHashSeed.TryPin(out var problem)) Console.Error.WriteLine($"hash seed not fixed ({problem}); runs may differ");
        switch (args.FirstOrDefault())
        {
            // Gets the arguments without the benchmark's name, while the others that take
            // arguments see it at index 0 and must skip it.
            case "physics": return Physics.PhysicsBench.Run(args[1..]);
            case "balls": return Balls.BallsBookkeepingBench.Run();
            case "game": return Game.GameFrameBench.Run(args);
            case "alloc": return Game.AllocationTraceBench.Run(args);
            case "level-change": return Game.LevelChangeBench.Run(args);
            case "sleep": return Game.SleepSettleBench.Run(args);
            case "difficulty": return Game.DifficultyBench.Run(args);
            case "tools": return Game.DeveloperToolsBench.Run(args);
            case "save": return Storage.SaveBench.Run(args);
            case "services": return Game.ServicesBench.Run(args);
            default:
                Console.WriteLine("usage: Korven.Bench <benchmark>   (physics [mt] [quick] | balls | game [balls ...] [--levels N] | alloc [balls] [--levels N] [--quiet] | level-change [balls ...] | sleep [balls] [seconds ...] [--no-sleep] | tools [blocks] | save [rounds] | services [balls] [--levels N] [--log-file] | difficulty [--seed N] [--laps N])");
                // Running with no arguments counts as asking for help and exits with 0; an unknown
                // name exits with 1.
                return args.Length == 0 ? 0 : 1;
        }
    }
}
