using System.Collections.Immutable;
using Platform.Assets;
using Platform.Core;

namespace com.Orvane.InGameConsole;

/// <summary>The console's settings, announced to the console core through static events, and its allow-list.</summary>
public static class InGameConsoleConfig
{
    public const string ResourcePath = "InGameConsole/Config";

    /// <summary>The data folder's own allow-list, read instead of the built-in one when it exists.</summary>
    public const string DataFolderFile = "InGameConsole/Config.json";

    public const long MaxFileBytes = 64 * 1024;

    // Process-wide: a console unsubscribes from the logging thread when capture stops; each console also
    // unsubscribes when its engine ends, so none outlives its engine here.
    internal static event Action<ImmutableHashSet<LogType>>? LogTypeHandlingIsChanged;
    internal static event Action<int>? MaxTrackedLogCountIsChanged;
    internal static event Action<bool>? StopAfterAnyExceptionFlagIsChanged;

    [InGameConsoleBindProperty("Stop Tracking After An Exception", "In Game Console")]
    public static bool StopAfterAnyException
    {
        get => InGameConsole.StopAfterAnyException;
        set
        {
            if (value == InGameConsole.StopAfterAnyException) return;
            StopAfterAnyExceptionFlagIsChanged?.Invoke(value);
        }
    }

    [InGameConsoleBindMethod("Set Tracking Log Types", "In Game Console")]
    public static void SetTrackingLogTypes(bool trackError, bool trackAssert, bool trackWarning, bool trackLog, bool trackException = true)
    {
        var set = ImmutableHashSet.CreateBuilder<LogType>();
        if (trackError) set.Add(LogType.Error);
        if (trackAssert) set.Add(LogType.Assert);
        if (trackWarning) set.Add(LogType.Warning);
        if (trackLog) set.Add(LogType.Log);
        if (trackException) set.Add(LogType.Exception);
        LogTypeHandlingIsChanged?.Invoke(set.ToImmutable());
    }

    [InGameConsoleBindMethod("Set Buffered Log Count", "In Game Console")]
    public static void SetMaxTrackedLogCount(int maxTrackedLogCount) => MaxTrackedLogCountIsChanged?.Invoke(maxTrackedLogCount);

    /// <summary>The digests of a freshly read allow-list.</summary>
    internal static List<string> AllowedUsers => GetFromResources()._hashedIDFAs;

    /// <summary>
    /// The data folder's list when that file exists (unreadable or over 64 KiB: empty), else the built-in
    /// text resource (missing: empty). Read anew on every call.
    /// </summary>
    private static InGameConsoleConfigObject GetFromResources()
    {
        string? folder = Engine.Current?.App.persistentDataPath;
        if (!string.IsNullOrEmpty(folder))
        {
            string path = Path.Combine(folder, "InGameConsole", "Config.json");
            if (File.Exists(path))
            {
                try
                {
                    if (new FileInfo(path).Length > MaxFileBytes)
                    {
                        Log.Warning($"Console: '{DataFolderFile}' is larger than {MaxFileBytes >> 10} KiB; it is not read and admits nobody.");
                        return new InGameConsoleConfigObject();
                    }
                    var list = InGameConsoleConfigObject.Deserialize(File.ReadAllText(path), out bool readable);
                    if (!readable) Log.Warning($"Console: '{DataFolderFile}' is not a list of digests; it admits nobody.");
                    return list;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Console: '{DataFolderFile}' cannot be read ({e.GetType().Name}); it admits nobody.");
                    return new InGameConsoleConfigObject();
                }
            }
        }
        string? text = Engine.Current is null ? null : Resources.LoadText(ResourcePath);
        return text is null ? new InGameConsoleConfigObject() : InGameConsoleConfigObject.Deserialize(text);
    }
}
