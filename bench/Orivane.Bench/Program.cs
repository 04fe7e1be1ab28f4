using BenchmarkDotNet.Running;

namespace Orivane.Bench;

public static class Program
{
    /// <summary>"fuzz" runs the input fuzz (<see cref="Fuzz.InputFuzz"/>); anything else picks benchmarks.</summary>
    public static int Main(string[] args)
    {
        if (args is ["fuzz", .. var rest])
            return Fuzz.InputFuzz.Run(rest);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
