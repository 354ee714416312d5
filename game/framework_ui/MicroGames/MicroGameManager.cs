/*
 * Takes one bonus micro game from activation to its end. ActivateMicroGame stores the mini game
 * and its prize, then shows the scene object between a pair of hooks and events. Closing comes in
 * through HandleMicroGameClosing or ForceMicroGameClosing, which share the _isClosing flag, and
 * the base path of both ends in DeActivateMicroGame, which hides the object and raises Finished
 * last. The virtual look properties return the public fields unless a subclass computes its own
 * values.
 */
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.GameMechBehaviours.MiniGames;
using MiniGameSystem.Managers;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.MicroGames;

/// <summary>
/// Base of every bonus micro game: a 2D screen over the running mini game (<see cref="Is2DGame"/>) or a 3D
/// scene shown instead of it. The orchestration creates it, activates it and destroys it once it finished.
/// </summary>
public abstract partial class MicroGameManager : Behaviour, ILightAndShadowSettingsOverridable
{
    public bool Is2DGame;
    public Material? _skybox;
    public Light? _sunSource;
    public bool _useSkyboxAsEnvironmentLightning;
    public Color _ambientColor = Color.black;
    public Cubemap? _cubemap;
    public bool _useDefaultCubeMap = true;
    public bool _useCustomShadowDistance;
    public float _customShadowDistance = 30f;
    public bool _useFog;
    public Color _fogColor = Color.gray;
    public FogMode _fogMode = FogMode.Linear;
    public float _fogStart;
    public float _fogEnd = 300f;
    public float _fogStrength = 0.01f;

    protected MiniGameManager? _miniGameManager;
    protected int _prize;
    /// <summary>
    /// Set by both closing entries before any deactivation work and not cleared on activation, so
    /// one instance serves one run.
    /// </summary>
    private bool _isClosing;

    public MicroGameTypes MicroGameType { get; set; }
    public bool IsClosing => _isClosing;

    public event Action<MicroGameManager>? Started;
    public event Action<MicroGameManager, bool>? Finished;
    public event Action? BeforeActivatedFinished;
    public event Action? AfterActivatedFinished;
    public event Action? BeforeDeactivatedFinished;
    public event Action? AfterDeactivatedFinished;

    public virtual Material? Skybox => _skybox;
    public virtual Light? SunSource => _sunSource;
    public virtual bool UseSkyboxAsEnvironmentLightning => _useSkyboxAsEnvironmentLightning;
    public virtual bool UseDefaultCubeMap => _useDefaultCubeMap;
    public virtual Color AmbientColor => _ambientColor;
    public virtual Cubemap? Cubemap => _cubemap;
    public virtual bool UseCustomShadowDistance => _useCustomShadowDistance;
    public virtual float CustomShadowDistance => _customShadowDistance;
    public virtual bool UseFog => _useFog;
    public virtual Color FogColor => _fogColor;
    public virtual FogMode FogMode => _fogMode;
    public virtual float FogStart => _fogStart;
    public virtual float FogEnd => _fogEnd;
    public virtual float FogStrength => _fogStrength;

    protected virtual void OnJustBeforeMicroGameActivated() { }
    protected virtual void OnJustAfterMicroGameActivated() { }
    protected virtual void OnJustBeforeMicroGameDeActivated() { }
    protected virtual void OnJustAfterMicroGameDeActivated() { }

    /// <summary>Keeps the mini game and its prize, shows itself and announces the start.</summary>
    public void ActivateMicroGame(MiniGameManager miniGameManager)
    {
        _miniGameManager = miniGameManager;
        // Read once here, so a later change of the mini game's prize does not reach _prize.
        _prize = miniGameManager.ObjectPrizeForRewardedObjectPopupWithMoney;
        // Runs while the object is still in its earlier active state, with _miniGameManager and
        // _prize already set for the subclass to use.
        OnJustBeforeMicroGameActivated();
        BeforeActivatedFinished?.Invoke();
        sceneObject.SetActive(true);
        OnJustAfterMicroGameActivated();
        AfterActivatedFinished?.Invoke();
        Started?.Invoke(this);
    }

    /// <summary>Starts closing; the base form deactivates at once, a micro game may animate first.</summary>
    public void HandleMicroGameClosing(bool rewardedWatched)
    {
        // Set before the virtual call, so a ForceMicroGameClosing that arrives during a closing
        // animation returns early instead of deactivating a second time.
        _isClosing = true;
        _HandleMicroGameClosing(rewardedWatched);
    }

    /// <summary>
    /// An override that animates first must call DeActivateMicroGame itself at the end; otherwise
    /// the object stays visible and Finished is not raised.
    /// </summary>
    protected virtual void _HandleMicroGameClosing(bool rewardedWatched) => DeActivateMicroGame(rewardedWatched);

    /// <summary>Closes now (the mini game is finishing); nothing when already closing.</summary>
    public virtual void ForceMicroGameClosing(bool rewardedWatched)
    {
        if (_isClosing) return;
        _isClosing = true;
        DeActivateMicroGame(rewardedWatched);
    }

    protected void DeActivateMicroGame(bool rewardedWatched)
    {
        OnJustBeforeMicroGameDeActivated();
        BeforeDeactivatedFinished?.Invoke();
        sceneObject.SetActive(false);
        OnJustAfterMicroGameDeActivated();
        AfterDeactivatedFinished?.Invoke();
        // Raised last, after the object is hidden and both hooks have run, so a handler may
        // dispose of the micro game without cutting the sequence short.
        Finished?.Invoke(this, rewardedWatched);
    }
}
