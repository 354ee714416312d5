/*
 * Supplies a small concrete micro game for tests of the framework around it. Register stores a
 * template under the name of a game type; its factory builds a root, a holder carrying this
 * component, and a main object with the three buttons. The overridden hooks do nothing but append
 * a text to Calls, so a test can check which of them ran and in what order.
 */
using Game.Tests.Framework;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests.MicroGames;

/// <summary>A micro game with the three standard buttons that records its reward hooks.</summary>
public sealed class ButtonMicroGame : MicroGameTemplate, ISaltScripts
{
    public SceneObject? _mainObject;
    public readonly List<string> Calls = new();
    /// <summary>
    /// With the tree built by Register this is the root, one level above the component; it is null
    /// when the object has no parent.
    /// </summary>
    public SceneObject? ParentGameObject => transform.parent?.sceneObject;
    public SceneObject? MainGameObject => _mainObject;
    /// <summary>
    /// Switches the main object and the root but never the holder in between. Null on either side
    /// is skipped.
    /// </summary>
    public void Enable() { _mainObject?.SetActive(true); ParentGameObject?.SetActive(true); }
    public void Disable() { _mainObject?.SetActive(false); ParentGameObject?.SetActive(false); }

    /// <summary>
    /// The event hooks and the outcome hooks write different texts, so Calls tells a click apart
    /// from what came of it.
    /// </summary>
    protected override void HandleRewardedButtonEvent() => Calls.Add("rewarded event");
    protected override void HandleMoneyButtonEvent() => Calls.Add("money event");
    protected override void HandleNoThanksButtonEvent() => Calls.Add("no thanks event");
    protected override void DoOnRewardedAdWatched() => Calls.Add("watched");
    protected override void DoOnBoughtWithMoney() => Calls.Add("bought");
    protected override void DoOnNoThanksClicked() => Calls.Add("declined");

    /// <summary>Registers a template of this micro game for <paramref name="type"/> in the rig.</summary>
    public static void Register(FrameworkRig rig, MicroGameTypes type, bool is2D = true, bool stayOpen = false, float timeScale = 0f,
        bool hidePanel = false, bool showMoney = false)
    {
        // The lambda builds a new tree on each run, so instances share no objects. The name must
        // be the prefix plus the type.
        Platform.Assets.Assets.Register(new Template(FrameworkRig.MicroPrefix + type, () =>
        {
            var root = new SceneObject("Root " + type, typeof(RectTransform));
            var holder = new SceneObject("Micro", typeof(RectTransform));
            holder.transform.SetParent(root.transform, false);
            var main = new SceneObject("Main", typeof(RectTransform));
            main.transform.SetParent(holder.transform, false);
            var m = holder.AddComponent<ButtonMicroGame>();
            m._mainObject = main;
            m.Is2DGame = is2D;
            m._stayOpen = stayOpen;
            m._timeScale = timeScale;
            m._hideGamePanel = hidePanel;
            m._showMoneyInPanel = showMoney;
            m._rewardedButton = Button("Rewarded", main);
            m._buyMoneyButton = Button("Buy", main);
            m._noThanksButton = Button("NoThanks", main);
            // Done last, so the finished tree is handed over inactive and Enable is what makes it
            // visible.
            root.SetActive(false);
            return root;
        }));
    }

    private static Button Button(string name, SceneObject parent)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        o.transform.SetParent(parent.transform, false);
        return o.AddComponent<Button>();
    }

    public bool ButtonsUsable => _rewardedButton!.interactable && _buyMoneyButton!.interactable && _noThanksButton!.interactable;
    /// <summary>
    /// Not the opposite of ButtonsUsable: if only one of the three buttons is interactable, both
    /// properties are false. A test can therefore tell a partly blocked state from a complete one.
    /// </summary>
    public bool ButtonsBlocked => !_rewardedButton!.interactable && !_buyMoneyButton!.interactable && !_noThanksButton!.interactable;
}
