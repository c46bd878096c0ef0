namespace KORVEN.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "physics") return Physics.PhysicsBench.Run(args[1..]);
        Console.WriteLine("usage: Korven.Bench <benchmark>   (physics [mt] [quick])");
        return args.Length == 0 ? 0 : 1;
    }
}
