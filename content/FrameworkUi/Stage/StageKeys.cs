using System.Numerics;
using MiniGameSystem.Managers;
using Platform.Input;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace Content.FrameworkUi.Stage;

/// <summary>
/// The stage's keys, acting once start-up is done: F finishes the current mini game as won, L as failed, G
/// opens its second chance; demos add their own. A one-line caption of the keys sits at the bottom.
/// </summary>
public sealed class StageKeys : Behaviour
{
    private readonly List<(KeyCode key, Action action)> _keys = new();
    private Text? _caption;

    /// <summary>Seconds of delay for a finish by key.</summary>
    public float FinishDelay;

    private bool _defaultsAdded;

    // Not in Awake: a scene build defers Awake, and the demos add their keys before it runs.
    private void AddDefaults()
    {
        if (_defaultsAdded) return;
        _defaultsAdded = true;
        Add(KeyCode.F, () => Current()?.FinishMiniGame(true, FinishDelay, null));
        Add(KeyCode.L, () => Current()?.FinishMiniGame(false, FinishDelay, null));
        Add(KeyCode.G, () => Current()?.OpenRewardedPopup(0));
    }

    public static MiniGameSystem.GameMechBehaviours.MiniGames.MiniGameManager? Current() => MiniGameSystemManager.CurrentMiniGameManager;

    public StageKeys Add(KeyCode key, Action action)
    {
        AddDefaults();
        _keys.RemoveAll(k => k.key == key);
        _keys.Add((key, action));
        return this;
    }

    /// <summary>Shows <paramref name="text"/> as the caption at the bottom of the window.</summary>
    public void Caption(string text)
    {
        if (_caption is null)
        {
            var canvas = Ui.Canvas("Stage Caption", new Vector2(1080, 1920), 0.5f, 100);
            canvas.transform.SetParent(transform, false);
            var back = UiKit.Pill("Back", canvas.transform, new Color(0.10f, 0.09f, 0.16f, 0.72f), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1020, 84));
            back.raycastTarget = false;
            _caption = UiKit.Label("Caption", back.rectTransform, text, 36, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(1000, 80), bold: false, shadow: new Color(0, 0, 0, 0.3f));
        }
        _caption.text = text;
    }

    protected override void Update()
    {
        AddDefaults();
        if (!GameManager.Initialized) return;
        foreach (var (key, action) in _keys)
            if (Input.GetKeyDown(key)) action();
    }
}
