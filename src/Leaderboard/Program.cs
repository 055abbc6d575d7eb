namespace Brakmoor.Leaderboard;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brakmoor leaderboard service");
        return 0;
    }
}
