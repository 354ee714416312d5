using MiniGameSystem.GameMechBehaviours.Interfaces;

namespace MiniGameSystem.GameMechBehaviours.MiniGames;

/// <summary>
/// Abstract base of every mini game. Only the type is declared here, so the level session can hold its
/// template's manager; the life cycle and hooks are added in the other part of this class.
/// </summary>
public abstract partial class MiniGameManager : LightAndShadowSettingsOwner
{
}
