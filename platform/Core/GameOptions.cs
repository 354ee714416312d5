using System.Reflection;
using Platform.Scene;

namespace Platform.Core;

/// <summary>How <see cref="GameBootstrap"/> composes a game: the same for the desktop and the test host.</summary>
public sealed class GameOptions
{
    /// <summary>The data folder; null resolves it (CARPETSHOP_DATA_DIR, else local app data + CarpetShop).</summary>
    public string? DataFolder { get; set; }

    /// <summary>The clock; null means the real-time stopwatch clock.</summary>
    public IClock? Clock { get; set; }

    /// <summary>Seeds the random source; null leaves it unseeded.</summary>
    public int? Seed { get; set; }

    /// <summary>Assemblies whose start-up hooks run; null means our loaded game assemblies.</summary>
    public IReadOnlyList<Assembly>? Assemblies { get; set; }

    /// <summary>Builds the first scene between the BeforeSceneLoad and AfterSceneLoad hooks.</summary>
    public Action<World>? BuildScene { get; set; }

    /// <summary>Lowest level written to standard error; null writes nothing there.</summary>
    public LogLevel? StderrLevel { get; set; } = LogLevel.Info;

    /// <summary>Writes every message to "logs/game.log" in the data folder.</summary>
    public bool LogToFile { get; set; } = true;
}
