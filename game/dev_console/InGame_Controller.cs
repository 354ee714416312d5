using com.Orvane.InGameConsole;
using Platform.Core;
using Platform.Scene;

namespace MiniGames.CarpetCleaning_Minigame.LiveOps;

/// <summary>
/// The root of the live-operations strip: the console's "Show Level Jump Buttons" switches the level-jump
/// and resource buttons on and off together. Both are hidden after the controller starts.
/// </summary>
public sealed class InGame_Controller : Behaviour
{
    private static InGame_Controller? _instance;

    public static event Action? ActivateLevelJump;
    public static event Action? DeactivateLevelJump;
    public static event Action? ActivateResourceButtons;
    public static event Action? DeactivateResourceButtons;

    public LevelOpenHelper? _levelOpenHelper;
    public ResourceHelp? _resourceHelper;

    private bool _isActive;

    [InGameConsoleBindProperty("Show Level Jump Buttons", "LIVE OPS")]
    public static bool AreLevelJumpButtonsEnabled
    {
        get => _instance is not null && World.IsAlive(_instance) && _instance._isActive;
        set
        {
            var controller = _instance;
            if (controller is null || !World.IsAlive(controller))
            {
                Log.Warning("The live-operations buttons are not in this scene.");
                return;
            }
            controller._isActive = value;
            if (value)
            {
                ActivateLevelJump?.Invoke();
                ActivateResourceButtons?.Invoke();
            }
            else
            {
                DeactivateLevelJump?.Invoke();
                DeactivateResourceButtons?.Invoke();
            }
        }
    }

    protected override void Start()
    {
        _instance = this;
        if (_levelOpenHelper is { } level)
        {
            ActivateLevelJump += level.Init;
            DeactivateLevelJump += level.DeInit;
            level.Init();
        }
        if (_resourceHelper is { } resources)
        {
            ActivateResourceButtons += resources.Init;
            DeactivateResourceButtons += resources.DeInit;
            resources.Init();
        }
        AreLevelJumpButtonsEnabled = false;
    }

    internal static void ResetForTests()
    {
        _instance = null;
        ActivateLevelJump = null;
        DeactivateLevelJump = null;
        ActivateResourceButtons = null;
        DeactivateResourceButtons = null;
    }
}
