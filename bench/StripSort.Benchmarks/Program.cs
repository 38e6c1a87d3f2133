using System.Globalization;
using BenchmarkDotNet.Running;
using StripSort.Benchmarks.Support;

namespace StripSort.Benchmarks;

/// <summary>Runs the benchmarks chosen on the command line (see --help, --list flat, --filter); <c>--soak N</c> runs
/// the long autoplay instead.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--soak")
        {
            if (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var levels) || levels < 200)
            {
                Console.Error.WriteLine("--soak wants a number of levels, 200 or more");
                return 2;
            }
            return SoakRun.Run(levels, Console.Out);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
