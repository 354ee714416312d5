namespace MiniGameSystem.MetaGames.CustomizableCharacter;

/// <summary>A record of one slot item; kept for the character's data format.</summary>
[Serializable]
public sealed class CharacterSlotWrapper
{
    public Enum? myEnum;
}
