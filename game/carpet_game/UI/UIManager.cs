using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Scene;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The screen of one carpet game instance: its buttons, bars, stage indicators and touch handler.</summary>
public sealed class UIManager : Behaviour
{
    /// <summary>The screen of the instance started last.</summary>
    public static UIManager? Instance { get => S.Instance; private set => S.Instance = value; }

    private sealed class State
    {
        public UIManager? Instance;
    }

    private static State S => EngineLocal<State>.Value;

    public GenericInputHandler? GenericInputHandler;
    public GreenEnergyBar? GreenEnergyBar;
    public ProgressIndicatorManager? ProgressIndicatorManager;
    /// <summary>The social post; wired by the photo and post screens.</summary>
    public SocialMediaManager? SocialMediaManager;
    public ButtonBase? DoneButton;
    public ButtonBase? NextButton;
    public ButtonBase? ScreenshotButton;

    public void Initialize()
    {
        Instance = this;
        DoneButton?.Subscribe(PlaySuccess);
        NextButton?.Subscribe(PlaySuccess);
        ScreenshotButton?.Subscribe(PlayPhotoshoot);
    }

    private static void PlaySuccess() => SoundManager.PlayOneShot(SoundTypes.Success, 1f, true, false, 1f);
    private static void PlayPhotoshoot() => SoundManager.PlayOneShot(SoundTypes.Photoshoot, 1f, true, false, 1f);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
