namespace Platform.Storage;

/// <summary>Where the game keeps its files: an explicit folder, CARPETSHOP_DATA_DIR, else local app data + CarpetShop.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CARPETSHOP_DATA_DIR";

    /// <summary>The folder, made if it is missing.</summary>
    /// <exception cref="DataFolderException">It cannot be made (a file in its place, a path under a file, a read-only file system).</exception>
    public static string Resolve(string? explicitFolder = null)
    {
        string? chosen = explicitFolder;
        bool fromEnvironment = false;
        if (string.IsNullOrWhiteSpace(chosen))
        {
            chosen = Environment.GetEnvironmentVariable(EnvironmentVariable);
            fromEnvironment = !string.IsNullOrWhiteSpace(chosen);
        }
        if (string.IsNullOrWhiteSpace(chosen))
        {
            string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            chosen = Path.Combine(baseDir, "CarpetShop");
        }
        string full;
        try
        {
            full = Path.GetFullPath(chosen);
            if (File.Exists(full)) throw new DataFolderException(chosen, "it is a file, not a folder", fromEnvironment);
            Directory.CreateDirectory(full);
            return full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException(chosen, Reason(chosen, e), fromEnvironment);
        }
    }

    private static string Reason(string folder, Exception e)
    {
        // The message names the path already; say what is in the way when it is a file above the folder.
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception) { return e.Message; }
        for (string? dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            if (File.Exists(dir)) return $"'{dir}' is a file, not a folder";
        return e.Message;
    }
}
