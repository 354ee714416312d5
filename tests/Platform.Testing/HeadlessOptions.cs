using System.Reflection;
using Platform.Scene;

namespace Platform.Testing;

/// <summary>Settings of a <see cref="HeadlessHost"/>; the defaults are what most tests want.</summary>
public sealed class HeadlessOptions
{
    /// <summary>An existing data folder to use (kept on Dispose); null makes a temporary one that Dispose deletes.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Seed of the random source.</summary>
    public int Seed { get; set; } = 12345;

    /// <summary>Assemblies whose start-up hooks run; null means our loaded game assemblies, as on the desktop.</summary>
    public IReadOnlyList<Assembly>? Assemblies { get; set; }

    /// <summary>Builds the scene between the BeforeSceneLoad and AfterSceneLoad hooks.</summary>
    public Action<World>? BuildScene { get; set; }

    /// <summary>Runs on the new engine before the start-up phases (set stand-in settings or scripted stand-ins here).</summary>
    public Action<Platform.Core.Engine>? BeforeStartup { get; set; }

    /// <summary>Run the start-up phases in the constructor (set false to drive them by hand).</summary>
    public bool RunStartup { get; set; } = true;

    /// <summary>The lowest level logged while the host runs; tests see debug messages too, unlike the game's default.</summary>
    public Platform.Core.LogLevel LogLevel { get; set; } = Platform.Core.LogLevel.Debug;

    /// <summary>Also write the log to "logs/game.log" in the data folder.</summary>
    public bool LogToFile { get; set; } = true;
}
