/*
 * Turns built layouts into working screens by adding the components and copying the layout's
 * buttons, texts and animators into their fields. GamePanel is the main entry: it builds the
 * panel, then calls SettingsPopUp for the popup and Counter for the primary score counter. Relay
 * and Sounds add helper components beside an animator and can be called repeatedly without adding
 * a second one. The particle effects are templates with an address, which RegisterTemplates enters
 * in the asset catalog.
 */
using MiniGameSystem.UI;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Assets;
using Platform.Scene;

namespace Content.FrameworkUi;

/// <summary>Builds the framework screens of the registry from their layouts and wires their components.</summary>
public static partial class FrameworkScreens
{
    public const string PositiveParticleAddress = "FrameworkUi/PositiveParticleFeedback";
    public const string NegativeParticleAddress = "FrameworkUi/NegativeParticleFeedback";

    /// <summary>
    /// Counter gives the same two arrays to each counter it builds, so treat their contents as
    /// fixed.
    /// </summary>
    public static readonly string[] PraiseTexts = ["Great!", "Awesome!", "Nice!", "Perfect!", "Super!", "Amazing!"];
    public static readonly string[] BlameTexts = ["Oops!", "Too bad!", "Careful!", "Not quite!"];

    /// <summary>
    /// The builder method is passed here, not called, so creating the template makes no particles
    /// yet.
    /// </summary>
    public static readonly Template PositiveParticle = new(PositiveParticleAddress, UiParticles.SparkleBurst);
    public static readonly Template NegativeParticle = new(NegativeParticleAddress, UiParticles.GreyPuff);

    /// <summary>
    /// The game panel ("GamePanel" with the panel screen and its "Counters"), with a primary counter and the settings
    /// popup; the popup goes under <paramref name="popupParent"/> when one is given (a canvas above the game's screens),
    /// else into the panel.
    /// </summary>
    public static GamePanelUI GamePanel(Transform panelsParent, out GamePanelLayout layout, Transform? popupParent = null)
    {
        var l = layout = GamePanelLayout.Build(panelsParent);
        var panel = l.Screen.sceneObject.AddComponent<GamePanelUI>();
        // FrameworkRegistry.Build reads the layout back through this holder and relies on it being
        // there, so a panel without it would fail in that method.
        l.Screen.sceneObject.AddComponent<GamePanelLayoutHolder>().Layout = l;
        panel._mainObject = l.Main.sceneObject;
        panel._levelText = l.LevelText;
        panel._refreshLevelButton = l.Refresh;
        panel._vibrateButton = l.Vibrate;
        panel._soundButton = l.Sound;
        panel._settingsButton = l.Settings;
        panel._vibrateOn = l.VibrateOn;
        panel._vibrateOff = l.VibrateOff;
        panel._soundOn = l.SoundOn;
        panel._soundOff = l.SoundOff;
        panel._hideableObjects = l.Hideable.sceneObject;
        // Without a popupParent the popup becomes a child of the panel's main object, and so
        // disappears whenever that object is inactive.
        panel._settingsPopUp = SettingsPopUp(popupParent ?? l.Main);
        // Only the primary counter is made here. A secondary one takes a separate call to Counter,
        // with an offsetY if it is not to share the default position.
        Counter(l.Counters, FeedbackHandlerType.Primary);
        return panel;
    }

    /// <summary>A score counter under the panel's "Counters".</summary>
    public static GamePanelFeedbackHandler Counter(Transform counters, FeedbackHandlerType kind, float offsetY = 0)
    {
        // Any kind other than Primary gets the name "SecondaryCounter", so a new kind would need
        // its own case here.
        var c = CounterLayout.Build(counters, kind == FeedbackHandlerType.Primary ? "PrimaryCounter" : "SecondaryCounter", offsetY);
        var h = c.Handler.sceneObject.AddComponent<GamePanelFeedbackHandler>();
        h.FeedbackHandlerType = kind;
        h._mainObject = c.Main.sceneObject;
        h._uiScoreAnimator = c.ScoreAnimator;
        h._currentScoreText = c.CurrentText;
        h._gainedScoreText = c.GainedText;
        h._lostScoreText = c.LostText;
        // The fields take templates and not finished particle systems; their addresses become
        // known to the catalog through RegisterTemplates.
        h._positiveParticleSystem = PositiveParticle;
        h._negativeParticleSystem = NegativeParticle;
        h._positiveFeedbackTexts = PraiseTexts;
        h._negativeFeedbackTexts = BlameTexts;
        h._positiveTextFeedbackAnimator = c.PositiveTextAnimator;
        h._positiveTextFeedbackUGUI = c.PositiveText;
        h._negativeTextFeedbackAnimator = c.NegativeTextAnimator;
        h._negativeTextFeedbackUGUI = c.NegativeText;
        h._positiveImageParticleAnimator = c.PositiveImageAnimator;
        h._negativeImageParticleAnimator = c.NegativeImageAnimator;
        h._positiveEmojiFeedbackAnimator = c.PositiveEmojiAnimator;
        h._negativeEmojiFeedbackAnimator = c.NegativeEmojiAnimator;
        // The six feedback animators each get their own event relay, kept beside the animator it
        // belongs to. The score animator gets none.
        h._positiveTextRelay = Relay(c.PositiveTextAnimator);
        h._negativeTextRelay = Relay(c.NegativeTextAnimator);
        h._positiveImageRelay = Relay(c.PositiveImageAnimator);
        h._negativeImageRelay = Relay(c.NegativeImageAnimator);
        h._positiveEmojiRelay = Relay(c.PositiveEmojiAnimator);
        h._negativeEmojiRelay = Relay(c.NegativeEmojiAnimator);
        // Here the score animator is included, so all seven animators can play the sound cues in
        // their clips. An animator added to the counter has to be added to this list as well.
        foreach (var a in new[] { c.ScoreAnimator, c.PositiveTextAnimator, c.NegativeTextAnimator, c.PositiveImageAnimator,
                     c.NegativeImageAnimator, c.PositiveEmojiAnimator, c.NegativeEmojiAnimator })
            Sounds(a);
        return h;
    }

    /// <summary>
    /// Builds the settings popup under the given parent and connects its two switches, vibration
    /// and sound, each with a button, a slider, an image and a pair of on and off objects. The
    /// colours come from the layout class, so the component and the drawn popup agree on them.
    /// </summary>
    public static SettingsPopUp SettingsPopUp(Transform parent)
    {
        var s = SettingsPopupLayout.Build(parent);
        var popup = s.Root.sceneObject.AddComponent<SettingsPopUp>();
        popup._restoreButton = s.Restore;
        popup._closeButton = s.Close;
        popup._vibrationButton = s.VibrationButton;
        popup._soundButton = s.SoundButton;
        popup._vibrationSlider = s.VibrationSlider;
        popup._soundSlider = s.SoundSlider;
        popup._vibrationImage = s.VibrationImage;
        popup._soundImage = s.SoundImage;
        popup._vibrateOn = s.VibrateOn;
        popup._vibrateOff = s.VibrateOff;
        popup._soundOn = s.SoundOn;
        popup._soundOff = s.SoundOff;
        popup._onColor = SettingsPopupLayout.OnColor;
        popup._offColor = SettingsPopupLayout.OffColor;
        popup._animator = s.Animator;
        Sounds(s.Animator);
        return popup;
    }

    /// <summary>An animation-event relay beside an animator (the object's events reach its behaviours).</summary>
    internal static AnimEventTriggerDetector Relay(Animator animator) =>
        animator.GetComponent<AnimEventTriggerDetector>() ?? animator.sceneObject.AddComponent<AnimEventTriggerDetector>();

    /// <summary>The sound relay beside an animator whose clips carry sound cues.</summary>
    internal static void Sounds(Animator animator)
    {
        // The check keeps one relay per object, since a second one would answer the same cues
        // again.
        if (animator.GetComponent<TriggerSoundWithAnimatorEvent>() is null) animator.sceneObject.AddComponent<TriggerSoundWithAnimatorEvent>();
    }

    /// <summary>Registers the templates these screens instantiate by address (once per catalog).</summary>
    public static void RegisterTemplates()
    {
        // Each template goes through Register, so a repeated call changes nothing. A new template
        // that is to be found by address needs its own line here.
        Register(PositiveParticle);
        Register(NegativeParticle);
        Register(LevelCompleteVariant);
        Register(X3Variant);
        Register(TrainingDayVariant);
        Register(RetryVariant);
        Register(SkipVariant);
    }

    /// <summary>
    /// Registers a template only if its address is still free. The first one wins, and a different
    /// template with the same address is passed over without an error.
    /// </summary>
    private static void Register(Template t)
    {
        if (!Assets.IsValidAddress(t.Address)) Assets.Register(t);
    }
}

/// <summary>Keeps the game panel's layout beside it, for demos and tests that press its buttons.</summary>
public sealed class GamePanelLayoutHolder : Component
{
    /// <summary>
    /// Null until GamePanel sets it right after adding the component, so code that meets a holder
    /// made elsewhere has to allow for null.
    /// </summary>
    [NonCloned] public GamePanelLayout? Layout;
}
