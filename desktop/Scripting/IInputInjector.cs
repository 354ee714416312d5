using System.Numerics;

namespace Desktop.Scripting;

/// <summary>
/// Receives the events of an input script. Positions are game-area pixels from the bottom-left (y up),
/// like every screen position of the game. The input system implements it to feed its snapshot.
/// </summary>
public interface IInputInjector
{
    void PointerDown(Vector2 position);
    void PointerMove(Vector2 position);
    void PointerUp(Vector2 position);
    /// <summary>Down and up at the same place in one frame.</summary>
    void Click(Vector2 position);
    void Scroll(Vector2 position, float delta);
    /// <summary>A key by name ("Enter", "Escape", "A", ...), pressed and released.</summary>
    void Key(string key);
    void Type(string text);
}
