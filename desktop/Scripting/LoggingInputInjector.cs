/*
 * Writes one info-level log line for each script event and passes nothing on to any input, so a
 * played script shows its order and values in the log only. It keeps no state between calls.
 */
using System.Numerics;
using Platform.Core;

namespace Desktop.Scripting;

/// <summary>Used until an input system takes the script's events: it only logs them.</summary>
public sealed class LoggingInputInjector : IInputInjector
{
    public void PointerDown(Vector2 position) => Log.Info($"script: down {position.X} {position.Y}");
    public void PointerMove(Vector2 position) => Log.Info($"script: move {position.X} {position.Y}");
    public void PointerUp(Vector2 position) => Log.Info($"script: up {position.X} {position.Y}");
    /// <summary>
    /// A click stays one line of its own, not a down line and an up line.
    /// </summary>
    public void Click(Vector2 position) => Log.Info($"script: click {position.X} {position.Y}");
    public void Scroll(Vector2 position, float delta) => Log.Info($"script: scroll {position.X} {position.Y} {delta}");
    public void Key(string key) => Log.Info($"script: key {key}");
    public void Type(string text) => Log.Info($"script: type {text}");
}
