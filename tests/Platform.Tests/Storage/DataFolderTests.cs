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
        string? before = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, envDir);
            Assert.Equal(explicitDir, DataFolder.Resolve(explicitDir));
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
