namespace Platform.Storage;

/// <summary>Where the game keeps its files: an explicit folder, CARPETSHOP_DATA_DIR, else local app data + CarpetShop.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CARPETSHOP_DATA_DIR";

    public static string Resolve(string? explicitFolder = null)
    {
        string? chosen = explicitFolder;
        if (string.IsNullOrWhiteSpace(chosen)) chosen = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(chosen))
        {
            string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            chosen = Path.Combine(baseDir, "CarpetShop");
        }
        string full = Path.GetFullPath(chosen);
        Directory.CreateDirectory(full);
        return full;
    }
}
