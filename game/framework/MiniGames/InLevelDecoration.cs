using Platform.Scene;

namespace Game.Framework;

/// <summary>
/// The decorated room inside a mini game as the framework sees it: the mini game refreshes it when it
/// activates, and the decoration menu after every style choice. The meta game supplies the room.
/// </summary>
public abstract class InLevelDecoration : Behaviour
{
    public virtual void Init() => UpdateItems();

    public abstract void UpdateItems();
}
