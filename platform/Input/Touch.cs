using System.Numerics;

namespace Platform.Input;

/// <summary>One finger (or the emulated left mouse button) in this frame, in game-area pixels, y up.</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
    public Vector2 deltaPosition;
    public int tapCount;
}
