using System.Globalization;
using BenchmarkDotNet.Running;
using StripSort.Benchmarks.Support;

namespace StripSort.Benchmarks;

/// <summary>Runs the benchmarks chosen on the command line (see --help, --list flat, --filter); <c>--soak N</c> runs
/// the long autoplay instead, and <c>--make-save LEVELS FOLDER</c> writes a data folder with a save that deep (the
/// benchmarks' own) for the window's measurements.</summary>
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
        if (args.Length == 3 && args[0] == "--make-save")
        {
            if (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var levels) || levels < 1)
            {
                Console.Error.WriteLine("--make-save wants a number of levels and a data folder");
                return 2;
            }
            GameWithSave.WriteSave(levels, args[2]);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
