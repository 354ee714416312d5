using BenchmarkDotNet.Attributes;
using Platform.Storage;

namespace Benchmarks;

/// <summary>
/// One safe write of a 20 KB file over an existing one: the earlier sequence (temporary file, copy over the
/// backup, move) against the crash-safe one (temporary file, flushed copy under a temporary backup name moved
/// over the backup, move, folder flushes). Saves run off the frame (player data) or at focus loss and quit.
/// </summary>
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 25)]
public class SafeWriteBenchmark
{
    private readonly byte[] _content = new byte[20 * 1024];
    private string _folder = "";
    private string _path = "";

    [GlobalSetup]
    public void Setup()
    {
        new Random(3).NextBytes(_content);
        _folder = Path.Combine(Path.GetTempPath(), "carpetshop-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _path = Path.Combine(_folder, "store.bin");
        SafeFile.WriteAllBytes(_path, _content);
        SafeFile.WriteAllBytes(_path, _content);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void EarlierSequence()
    {
        string tmp = SafeFile.TempPath(_path);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            fs.Write(_content);
            fs.Flush(flushToDisk: true);
        }
        File.Copy(_path, SafeFile.BackupPath(_path), overwrite: true);
        File.Move(tmp, _path, overwrite: true);
    }

    [Benchmark]
    public void CrashSafeSequence() => SafeFile.WriteAllBytes(_path, _content);
}
