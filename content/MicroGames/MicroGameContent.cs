using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Assets;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace Content.MicroGames;

/// <summary>
/// The micro games' templates by address, the template list the orchestration loads (one address per type) and
/// its condition list (one wrapper per type).
/// </summary>
public static partial class MicroGameContent
{
    public const string RewardedObjectPopupAddress = "MicroGames/RewardedObjectPopup";
    public const string MysteryBoxAddress = "MicroGames/MysteryBox";
    public const string SpinnerAddress = "MicroGames/Spinner";
    public const string ToolsetAddress = "MicroGames/Toolset";
    public const string ChestroomAddress = "MicroGames/Chestroom";
    public const string KeySystemAddress = "MicroGames/ChestroomKeySystem";
    public const string ProgressionAddress = "MicroGames/ProgressionSystem";
    public const string CharacterPopupAddress = "MicroGames/CustomizableCharacterPopup";

    public static string AddressOf(MicroGameTypes type) => type switch
    {
        MicroGameTypes.RewardedObjectPopupCharacterRW or MicroGameTypes.RewardedObjectPopupItemWithMoney
            or MicroGameTypes.RewardedObjectPopupCharacterWithMoney or MicroGameTypes.RewardedObjectPopupItemRW => RewardedObjectPopupAddress,
        MicroGameTypes.MysteryBox => MysteryBoxAddress,
        MicroGameTypes.Spinner => SpinnerAddress,
        MicroGameTypes.Toolset => ToolsetAddress,
        MicroGameTypes.Chestroom => ChestroomAddress,
        MicroGameTypes.ChestroomKeySystem => KeySystemAddress,
        MicroGameTypes.ProgressionSystem => ProgressionAddress,
        _ => CharacterPopupAddress,
    };

    public static readonly string[] Addresses =
        [RewardedObjectPopupAddress, MysteryBoxAddress, SpinnerAddress, ToolsetAddress, ChestroomAddress, KeySystemAddress, ProgressionAddress, CharacterPopupAddress];

    /// <summary>Registers the eight templates once.</summary>
    public static void Register()
    {
        Add(RewardedObjectPopupAddress, () => BuildCard(CardKind.Item));
        Add(MysteryBoxAddress, () => BuildCard(CardKind.MysteryBox));
        Add(CharacterPopupAddress, () => BuildCard(CardKind.Character));
        Add(ToolsetAddress, BuildToolset);
        Add(KeySystemAddress, BuildKeySystem);
        Add(ProgressionAddress, BuildProgression);
        Add(SpinnerAddress, BuildWheelRoom);
        Add(ChestroomAddress, BuildChestroom);
    }

    private static void Add(string address, Func<SceneObject> build)
    {
        if (!Assets.IsValidAddress(address)) Assets.Register(new Template(address, build));
    }

    /// <summary>The orchestration's template list: entry n is the address of micro-game type n.</summary>
    public static MicroGamesPrefabList PrefabList()
    {
        var list = new MicroGamesPrefabList();
        foreach (var type in Enum.GetValues<MicroGameTypes>()) list.MicroGamePrefabs.Add(new AssetReference(AddressOf(type)));
        return list;
    }

    /// <summary>One condition wrapper per micro-game type.</summary>
    public static List<MicroGameConditionWrapper> Conditions()
    {
        var list = new List<MicroGameConditionWrapper>();
        foreach (var type in Enum.GetValues<MicroGameTypes>()) list.Add(new MicroGameConditionWrapper(type));
        return list;
    }

    // ---- shared pieces ----

    /// <summary>A 2D template: a root rectangle, the component's object below it, and the main object below that.</summary>
    internal static (SceneObject Root, SceneObject Holder, RectTransform Main) Layout2D(string name)
    {
        var rootObject = new SceneObject(name, typeof(RectTransform));
        var root = (RectTransform)rootObject.transform;
        var holder = Ui.Stretch(Ui.Rect("MicroGame", root));
        var main = Ui.Stretch(Ui.Rect("Content", holder));
        root.sceneObject.SetActive(false);
        return (root.sceneObject, holder.sceneObject, main);
    }

    /// <summary>An animator on unscaled time (micro games run at time scale 0) with a sound relay beside it.</summary>
    internal static Animator UnscaledAnimator(SceneObject o, AnimatorController controller)
    {
        var a = o.AddComponent<Animator>();
        a.controller = controller;
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        if (o.GetComponent<TriggerSoundWithAnimatorEvent>() is null) o.AddComponent<TriggerSoundWithAnimatorEvent>();
        return a;
    }

    internal static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
