using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Scene;

namespace MiniGameSystem.MetaGames.CustomizableCharacter;

/// <summary>Shows the worn item of a customisable figure and hides the others.</summary>
public sealed class CustomizableCharacterBehaviour : Behaviour
{
    /// <summary>One item's key and objects; copied with the figure, so a copied figure keys its own objects.</summary>
    [Serializable, ClonedRecord]
    public sealed class CharItemsWrapper
    {
        public SerializableEnum ItemKey = new();
        public List<SceneObject> ItemObject = new();
    }

    internal List<CharItemsWrapper> _headItems = new();

    /// <summary>Shows the items of the saved head slot.</summary>
    public void UpdateCharacterView() => SetStateForItems(_headItems, GameDataManager.HeadSlotType);

    public void UpdateCharacterView(Enum item) => SetStateForItems(_headItems, item);

    public void UpdateCharacterView(CustomizableCharacterData.HeadSlotTypes headItem) => SetStateForItems(_headItems, headItem);

    /// <summary>Activates the objects of the wrapper whose key equals <paramref name="targetEnum"/> (same type and value), deactivates the rest.</summary>
    public static void SetStateForItems(List<CharItemsWrapper> items, Enum targetEnum)
    {
        foreach (var wrapper in items)
        {
            bool on = wrapper.ItemKey.ToEnum().Equals(targetEnum);
            foreach (var o in wrapper.ItemObject) o.SetActive(on);
        }
    }
}
