/*
 * Hands the arguments after a leading "seed-album" to SeedAlbum and returns its exit code;
 * otherwise BenchmarkDotNet selects benchmarks from them.
 */
using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "seed-album") return SeedAlbum.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
