namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>One customer's texts and VIP flag.</summary>
public sealed class CharacterConfigData
{
    public bool VIP;
    public int Price;
    public string Story = "";
    public string GoodBye = "";
}

/// <summary>What a finished job hands to the room for the gallery card.</summary>
public sealed class CharacterPacket
{
    public CharacterPacket(LevelData.CharacterInfo characterInfo, Platform.Rendering.Sprite? screenshot, float successRate)
    {
        CharacterInfo = characterInfo;
        Screenshot = screenshot;
        SuccessRate = successRate;
    }

    public LevelData.CharacterInfo CharacterInfo;
    public Platform.Rendering.Sprite? Screenshot;
    public float SuccessRate;
}

/// <summary>An authoring record pairing levels and customers; nothing reads it in the game.</summary>
public sealed class LevelToCharTestScriptEditor
{
    internal LevelData[] _levelData = [];
    internal CharacterConfigData[] _characterConfigData = [];
}
