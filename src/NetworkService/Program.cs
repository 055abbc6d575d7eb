namespace Brakmoor.NetworkService;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brakmoor room server");
        return 0;
    }
}
