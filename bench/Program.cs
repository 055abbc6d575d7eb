/*
 * Runs the benchmark named by the first argument and passes it the rest; Main instantiates each
 * concrete IBenchmark in the assembly, so an implementation needs a public parameterless
 * constructor and should do its work in Run.
 */
using System.Reflection;

namespace Brakmoor.Bench;

/// <summary>One named measurement; found by reflection so each lives in its own file.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        // Names match by exact case; no argument exits with 0, an unknown name with 2.
        if (args.Length == 0 || all.All(b => b.Name != args[0]))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- <" + string.Join("|", all.Select(b => b.Name)) + ">");
            return args.Length == 0 ? 0 : 2;
        }
        all.First(b => b.Name == args[0]).Run(args[1..]);
        return 0;
    }
}
