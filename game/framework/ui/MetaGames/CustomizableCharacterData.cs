using Platform.Core;
using Platform.Storage;

namespace MiniGameSystem.MetaGames.CustomizableCharacter;

/// <summary>The customisable character's saved state: the next reward index and the worn head item.</summary>
public sealed class CustomizableCharacterData
{
    public enum HeadSlotTypes
    {
        DefaultItem = 0,
        FirstItem = 1,
        SecondItem = 2,
        ThirdItem = 3,
    }

    public const string REWARDLEVELINDEXKEY = "__REWARDLEVELINDEXKEY__";
    public const string HEADSLOTTYPEKEY = "__HEADSLOTTYPEKEY__";

    private int _rewardLevelIndex;
    private HeadSlotTypes _headSlotType;

    public int RewardLevelIndex
    {
        get => _rewardLevelIndex;
        set { _rewardLevelIndex = value; Preferences.SetInt(REWARDLEVELINDEXKEY, value); }
    }

    public HeadSlotTypes HeadSlotType
    {
        get => _headSlotType;
        set { _headSlotType = value; Preferences.SetInt(HEADSLOTTYPEKEY, (int)value); }
    }

    public void LoadFromStorage()
    {
        _rewardLevelIndex = Preferences.GetInt(REWARDLEVELINDEXKEY, 0);
        LoadFromStoragePartial();
    }

    public void LoadFromStoragePartial() => _headSlotType = (HeadSlotTypes)Preferences.GetInt(HEADSLOTTYPEKEY, 0);

    /// <summary>Wears <paramref name="item"/> when it is a head item and calls <paramref name="onSuccess"/>; refuses anything else.</summary>
    public void SetSlot(Enum? item, Action? onSuccess)
    {
        if (item is not HeadSlotTypes head)
        {
            Log.Error("NotSuitableItem");
            return;
        }
        HeadSlotType = head;
        onSuccess?.Invoke();
    }

    /// <summary>For the head slot: whether the worn item differs from <paramref name="value"/>. Other slot types fail.</summary>
    public bool IsSlotNotEqual(Type slotType, Enum? value)
    {
        if (slotType == typeof(HeadSlotTypes))
            return value is not HeadSlotTypes head || head != _headSlotType;
        throw new ArgumentException(string.Format("Slot Type is not found : [{0}]", slotType.FullName));
    }
}
