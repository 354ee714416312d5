using Platform.Scene;

namespace MiniGameSystem.GameData;

/// <summary>An empty component type kept for scenes that carry it.</summary>
public sealed class LevelManagerLevelList : Behaviour
{
}
