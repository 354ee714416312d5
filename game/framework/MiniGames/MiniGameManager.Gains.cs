using MiniGameSystem.GameData;

namespace MiniGameSystem.GameMechBehaviours.MiniGames;

public abstract partial class MiniGameManager
{
    /// <summary>
    /// States the attribute gains a won level of this mini game adds (plain values; zeros by default), which the
    /// level result carries to the training-day level end.
    /// </summary>
    public void SetAttributeGains(AttributeLevels gains) => _attributeLevels = new AttributeLevels(gains);
}
