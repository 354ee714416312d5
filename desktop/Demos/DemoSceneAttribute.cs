namespace Desktop.Demos;

/// <summary>
/// Marks a static, parameterless method of the desktop assembly that builds a demo scene, started with
/// "--demo NAME" instead of the game.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DemoSceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;

    /// <summary>Runs without the start-up hooks of the game's assemblies: no services, no ads, no console.</summary>
    public bool Bare { get; init; }
}
