namespace Brakmoor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brakmoor " + Brakmoor.Game.GameInfo.GameVersion);
        return 0;
    }
}
