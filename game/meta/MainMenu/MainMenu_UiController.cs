/*
 * Sets up the overlay's areas, buttons and listeners, then runs the way out of the decoration
 * room. MainMenu_Manager.Init calls Initialize after the decoration controller's Init; the
 * subclass extends it by subscribing UpdateStatus to the status event. A click on the resume
 * button reports the closing, starts the scene change and half a second later raises the closing
 * and the MainMenu status, to which UpdateStatus answers. Initialize adds its listeners anew at
 * each call, so it is meant to run once per instance.
 */
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Platform.Animation;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>
/// The main-menu overlay over the customer room: coin and star areas, the decoration button, the resume button
/// that leaves the decoration room, and the feedback texts. <see cref="MainMenu_UiStateController"/> adds the status logic.
/// </summary>
public abstract class MainMenu_UiController : Behaviour
{
    public MainMenu_InputManager InputManager = null!;
    public MainMenu_UiCoinManager CoinManager = null!;
    public MainMenu_UiStarManager StarManager = null!;
    public DecorationButtonStruct DecorationButtons = new();
    public MainMenu_Button ResumeGameButton = null!;
    public MainMenu_FeedbackManager FeedbackManager = null!;

    /// <summary>The decoration button: its two looks, the unlock-day label, the warning and the animator.</summary>
    public sealed class DecorationButtonStruct
    {
        public MainMenu_Button ButtonController = null!;
        public MainMenu_UiWarning ButtonWarning = null!;
        public SceneObject LockedDecorationButton = null!;
        public SceneObject UnlockedDecorationButton = null!;
        public Button LockedButton = null!;
        public Text UnlockLevelTmp = null!;
        public Animator? ButtonAnimator;

        /// <summary>Shows exactly one of the two looks and sets the animator's "Lock" to the locked state.</summary>
        public void SetUnlock(bool isUnlocked)
        {
            LockedDecorationButton.SetActive(!isUnlocked);
            UnlockedDecorationButton.SetActive(isUnlocked);
            ButtonAnimator?.SetBool("Lock", !isUnlocked);
        }

        public void ShowButton()
        {
            if (GameConfig.IsDecorationMenuActive) ButtonController.Show(false);
        }
    }

    /// <summary>
    /// Looked up at each use, and null until MainMenu_Manager.Init has set Instance; that method
    /// sets it before it calls Initialize, which relies on this.
    /// </summary>
    private static Decoration_Controller? DecorationController => MainMenu_Manager.Instance?.Controllers.DecorationController;

    public virtual void Initialize()
    {
        FeedbackManager.Init();
        DecorationButtons.ButtonController.Init();
        // The configured level counts from 0, as the customer index it is compared with does, so a
        // level of 3 reads "Day 4".
        DecorationButtons.UnlockLevelTmp.text = "Day " + (GameConfig.DecorationActivateLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        DecorationButtons.ButtonWarning.Init();
        ResumeGameButton.Init();
        InputManager.sceneObject.SetActive(false);
        ResumeGameButton.Button.onClick.AddListener(ResumeGameClicked);
        // An area starts with _isOpen true, so this unforced Show returns without a slide. Init
        // then records the current position as the open one; a slide begun before it would head
        // for the unset position.
        CoinManager.Show(false);
        CoinManager.Init();
        StarManager.Show(false);
        StarManager.Init();
        if (DecorationController is { } decoration)
        {
            decoration.DecorationMetaOpened += () =>
            {
                DecorationButtons.ButtonController.Hide(false);
                InputManager.sceneObject.SetActive(true);
            };
            decoration.DecorationMetaClosed += () =>
            {
                DecorationButtons.ButtonController.Show(false);
                InputManager.sceneObject.SetActive(false);
                decoration.RaiseNothingSelected();
                decoration.UiController?.RaiseCheckDecorationIndicator();
            };
        }
        DecorationButtons.LockedButton.onClick.AddListener(DecorationButtons.ButtonWarning.RaiseWarn);
    }

    public abstract void UpdateStatus(GameStatus currentStatus);

    public void ResumeGameClicked()
    {
        SendDecorationMetaClosedEvent();
        // Kept in a local so that the delayed part closes the same controller whose scene change
        // starts here.
        var decoration = DecorationController;
        decoration?.UiController?.RaiseSceneChange();
        Tweens.DelayedCall(0.5f, () =>
        {
            decoration?.RaiseDecorationMetaClosed();
            // UpdateStatus ignores a status equal to the current one, so this slides the overlay
            // only when the status really changes.
            MainMenu_UiStateController.RaiseGameStatusChanged(GameStatus.MainMenu);
            // The null pattern alone does not tell whether the game's object still lives in the
            // scene, hence the extra check.
            if (MiniGameSystemManager.CurrentMiniGameManager is { } game && World.IsAlive(game))
                game.MiniGameCamera.sceneObject.SetActive(true);
        }).SetLink(this);
    }

    /// <summary>
    /// Without a level session the index is sent as 0, the same value as for the first level.
    /// </summary>
    public static void SendDecorationMetaClosedEvent() =>
        OrvaneSDK.SendAnalyticEvent("decoration_closed",
            new Dictionary<string, object> { ["GD_LevelIndex"] = LevelManager.Session?.CurrentLevelIndex ?? 0 }, null);

    /// <summary>Refreshes the decoration button's lock look and the decoration indicators.</summary>
    protected abstract void ShowMenu();

    public void HideMenu()
    {
        if (GameConfig.IsDecorationMenuActive) DecorationButtons.ButtonController.Hide(false);
    }
}
