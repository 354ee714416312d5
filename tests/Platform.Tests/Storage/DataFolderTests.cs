/*
 * Pins down how DataFolder.Resolve picks and prepares the data folder. The first class checks the
 * order of choice: an explicit path, then the environment variable, which also applies when the
 * explicit path is blank. The second feeds it paths that cannot become folders and reads the
 * DataFolderException for path, reason and origin. Tests that set the variable restore it in a
 * finally block, since it belongs to the whole process.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

[Collection("engine")]
public class DataFolderTests
{
    [Fact]
    public void Explicit_folder_wins_over_the_environment_variable()
    {
        string explicitDir = Path.Combine(Path.GetTempPath(), "carpetshop-explicit-" + Guid.NewGuid().ToString("N"));
        string envDir = Path.Combine(Path.GetTempPath(), "carpetshop-env-" + Guid.NewGuid().ToString("N"));
        // Null when the variable is not set; passing null back to SetEnvironmentVariable removes
        // it again.
        string? before = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, envDir);
            Assert.Equal(explicitDir, DataFolder.Resolve(explicitDir));
            // Resolve has to create the folder as well, since nothing here made it before.
            Assert.True(Directory.Exists(explicitDir));
            Assert.Equal(envDir, DataFolder.Resolve());
            Assert.Equal(envDir, DataFolder.Resolve("  "));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, before);
            foreach (var d in new[] { explicitDir, envDir })
                if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }
}

[Collection("engine")]
public sealed class UnusableDataFolderTests : IDisposable
{
    /// <summary>
    /// A real file placed where a folder is wanted; xUnit builds a new instance per test case, so
    /// the cases do not share it.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "carpetshop-file-" + Guid.NewGuid().ToString("N"));

    public UnusableDataFolderTests() => File.WriteAllText(_file, "not a folder");

    public void Dispose() => File.Delete(_file);

    [Theory]
    [InlineData("file", "it is a file, not a folder")]
    [InlineData("under-file", "is a file, not a folder")]
    [InlineData("/sys/carpetshop-data", "")]
    public void A_folder_that_cannot_be_made_is_refused_with_the_path_and_the_reason(string folder, string reason)
    {
        // The /sys case needs Linux, where the kernel's file system refuses new folders; elsewhere
        // it returns early and passes without checking.
        if (folder.StartsWith('/') && !OperatingSystem.IsLinux()) return;
        string path = folder switch { "file" => _file, "under-file" => Path.Combine(_file, "saves"), _ => folder };
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(path));
        Assert.StartsWith($"the data folder '{path}' cannot be used: ", e.Message);
        Assert.Contains(reason, e.Reason);
        Assert.False(e.FromEnvironment);
    }

    [Fact]
    public void The_exception_says_when_the_folder_came_from_the_environment()
    {
        string? before = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, _file);
            Assert.True(Assert.Throws<DataFolderException>(() => DataFolder.Resolve()).FromEnvironment);
        }
        finally { Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, before); }
    }
}
