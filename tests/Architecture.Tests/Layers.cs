namespace Architecture.Tests;

/// <summary>
/// The assemblies that ship, where their project lives, and the assemblies of ours each may reference: the
/// references go one way only, and the window library is the desktop's alone.
/// </summary>
public static class Layers
{
    public const string WindowLibrary = "Raylib-cs";

    public sealed record Layer(string Assembly, string Project, string[] MayReference);

    private static readonly string[] Engine = ["Platform", "SdkCore", "Services", "DevConsole"];
    private static readonly string[] Framework = [.. Engine, "Game.Shop", "Game.Framework"];
    private static readonly string[] Game = [.. Framework, "Game.Meta", "Game.Carpet", "Game.LiveOps"];

    public static readonly Layer[] All =
    [
        new("Platform", "platform/Platform.csproj", []),
        new("SdkCore", "sdk_core/SdkCore.csproj", ["Platform"]),
        new("Services", "services/Services.csproj", ["Platform", "SdkCore"]),
        new("DevConsole", "dev_console/DevConsole.csproj", ["Platform", "SdkCore", "Services"]),
        new("Game.Shop", "game/shop/Game.Shop.csproj", ["Platform", "SdkCore"]),
        new("Game.Framework", "game/framework/Game.Framework.csproj", [.. Engine, "Game.Shop"]),
        new("Game.Meta", "game/meta/Game.Meta.csproj", Framework),
        new("Game.Carpet", "game/carpet_game/Game.Carpet.csproj", Framework),
        new("Game.LiveOps", "game/dev_console/Game.LiveOps.csproj", [.. Framework, "Game.Meta", "Game.Carpet"]),
        new("Content", "content/Content.csproj", Game),
        new("Desktop", "desktop/Desktop.csproj", [.. Game, "Content", WindowLibrary]),
    ];

    public static Layer Named(string assembly) => All.Single(l => l.Assembly == assembly);

    /// <summary>
    /// The references of <paramref name="assembly"/> that it may not have: any of our assemblies outside its
    /// list (itself included), and the window library anywhere but the desktop. Other references (the runtime,
    /// packages) are no concern of the layering.
    /// </summary>
    public static IEnumerable<string> Forbidden(string assembly, IEnumerable<string> references)
    {
        var layer = Named(assembly);
        return references
            .Where(r => (r == WindowLibrary || All.Any(l => l.Assembly == r)) && !layer.MayReference.Contains(r))
            .Distinct()
            .Order(StringComparer.Ordinal);
    }
}
