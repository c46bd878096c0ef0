namespace KORVEN.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: Korven.Bench <benchmark>");
        return args.Length == 0 ? 0 : 1;
    }
}
