namespace KORVEN.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "balls": return Balls.BallsBookkeepingBench.Run();
            case "game": return Game.GameFrameBench.Run(args);
            default:
                Console.WriteLine("usage: Korven.Bench <benchmark>   (balls | game [frames])");
                return args.Length == 0 ? 0 : 1;
        }
    }
}
