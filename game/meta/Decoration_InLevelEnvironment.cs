using Platform.Scene;

/// <summary>The decorated room inside a mini game; the mini game refreshes it when it activates.</summary>
public class Decoration_InLevelEnvironment : Behaviour
{
    /// <summary>Refreshes every in-level decoration item group to the style chosen in the main menu.</summary>
    public virtual void Init() { }
}
