namespace Game.Framework;

/// <summary>
/// A manager of the shop room's meta game that the game manager starts from below the game root: the meta data
/// before the game's data loads, the main menu once the UI stands. The framework knows the meta game only so.
/// </summary>
public interface IMetaStartUp
{
    /// <summary>False for the meta data (started first), true for the main menu (started after the UI).</summary>
    bool StartsAfterUi { get; }

    void Init();
}
