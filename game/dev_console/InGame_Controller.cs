/*
 * Turns one console switch into four static events that show or hide the level-jump and resource
 * buttons. Start registers the controller, subscribes both helpers and then switches everything
 * off through the same property the console uses. The property acts on the controller started last
 * and needs it alive; otherwise it reads false, and a write only logs a warning.
 */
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
    private sealed class State
    {
        public InGame_Controller? Instance;
        public Action? ActivateLevelJump;
        public Action? DeactivateLevelJump;
        public Action? ActivateResourceButtons;
        public Action? DeactivateResourceButtons;
    }

    private static State S => EngineLocal<State>.Value;

    private static InGame_Controller? _instance { get => S.Instance; set => S.Instance = value; }

    /// <summary>
    /// The static events forward to the delegates in State, so subscribing needs no controller
    /// instance.
    /// </summary>
    public static event Action? ActivateLevelJump { add => S.ActivateLevelJump += value; remove => S.ActivateLevelJump -= value; }
    public static event Action? DeactivateLevelJump { add => S.DeactivateLevelJump += value; remove => S.DeactivateLevelJump -= value; }
    public static event Action? ActivateResourceButtons { add => S.ActivateResourceButtons += value; remove => S.ActivateResourceButtons -= value; }
    public static event Action? DeactivateResourceButtons { add => S.DeactivateResourceButtons += value; remove => S.DeactivateResourceButtons -= value; }

    internal LevelOpenHelper? _levelOpenHelper;
    internal ResourceHelp? _resourceHelper;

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
            // Stored before the events are raised, so a handler that reads the property already
            // gets the new value.
            controller._isActive = value;
            var state = S;
            if (value)
            {
                state.ActivateLevelJump?.Invoke();
                state.ActivateResourceButtons?.Invoke();
            }
            else
            {
                state.DeactivateLevelJump?.Invoke();
                state.DeactivateResourceButtons?.Invoke();
            }
        }
    }

    protected override void Start()
    {
        // Must precede the property write at the end of Start, whose setter works on this field
        // and would otherwise find no controller or an earlier one.
        _instance = this;
        if (_levelOpenHelper is { } level)
        {
            ActivateLevelJump += level.Init;
            DeactivateLevelJump += level.DeInit;
            // Init attaches the button handlers and shows the container, until the final write
            // below takes both back.
            level.Init();
        }
        if (_resourceHelper is { } resources)
        {
            ActivateResourceButtons += resources.Init;
            DeactivateResourceButtons += resources.DeInit;
            resources.Init();
        }
        // Raises both deactivate events, so the helpers must be subscribed by now or their
        // containers would stay visible.
        AreLevelJumpButtonsEnabled = false;
    }
}
