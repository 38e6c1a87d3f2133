using BenchmarkDotNet.Running;

namespace StripSort.Benchmarks;

/// <summary>Runs the benchmarks chosen on the command line (see --help, --list flat, --filter).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
