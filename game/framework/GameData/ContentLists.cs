using MiniGameSystem.GameMechBehaviours.Level;
using Platform.Assets;
using Platform.Audio;

namespace MiniGameSystem.GameData;

/// <summary>The sound clips, ordered like <see cref="SoundTypes"/>.</summary>
public sealed class SoundManagerSoundsList
{
    public List<AudioClip> AudioClips = new();
}

/// <summary>The framework's level records.</summary>
public sealed class LevelDataList
{
    public List<LevelData> Levels = new();
}

/// <summary>The mini-game templates by address, indexed by <see cref="MiniGameTypes"/>.</summary>
public sealed class MiniGamesPrefabList
{
    public List<AssetReference> MiniGamePrefabs = new();
}

/// <summary>The micro-game templates by address, indexed by the micro-game type.</summary>
public sealed class MicroGamesPrefabList
{
    public List<AssetReference> MicroGamePrefabs = new();
}

/// <summary>One level-to-key pair of <see cref="ReelEventKeyHolder"/>.</summary>
[Serializable]
public sealed class ReelEventKeyPair
{
    public int Level;
    public string Key = "";
}

/// <summary>Content asset of level-to-key pairs.</summary>
public sealed class ReelEventKeyHolder
{
    public List<ReelEventKeyPair> Pairs = new();
}
