/*
 * Drives one carpet job from level load to photo. Install loads the level, and its callback
 * LevelReady builds the carpet, tools and timers; the rolling manager's OnComplete then starts the
 * first stage. From there OnProgressCompleted runs IterateNextStage, which sets up the next
 * change-counter stage until none is left and Done is offered, which leads on to the screenshot
 * button. _stageIndex and _eventStageIndex advance along this path and have to move together with
 * the tool changes. InstallCustomerData stands apart and needs no loaded level.
 */
using MiniGameSystem.GameData;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// Runs one customer's carpet: installs the level, waits for the unrolling, walks the stages with their
/// tools, then offers Done, the photo and Next. Also holds the preloaded customer's price and texts.
/// </summary>
public sealed class CarpetCleaningGameplayManager : Behaviour
{
    /// <summary>
    /// Set at the very end of LevelReady, so it stays false while the level loads and also when the
    /// load fails.
    /// </summary>
    public bool AddressableInitialized { get; set; }
    internal CarpetData? _carpetData;
    internal CharacterConfigData[] _characterConfigData = [];
    internal string[] _assetReferenceTLevelData = [];
    internal string _assetReferenceTToolData = "";
    internal PaintableTextureInstanceLoader? _paintableTextureInstanceLoader;
    internal StageManager? _stageManager;
    internal CarpetProgressManager? _carpetProgressManager;
    internal ToolManager? _toolManager;
    internal RollingManager? _rollingManager;
    internal ScreenCaptureBehaviour? _screenCaptureBehaviour;
    private int _levelIndex;
    /// <summary>
    /// Index of the next change-counter stage to set up, one ahead of the running one. A vacuum
    /// stage does not move it: while that runs it is still 0.
    /// </summary>
    private int _stageIndex;
    /// <summary>
    /// Timer 0 covers the unrolling and the first stage gets 1, vacuum or not. A vacuum stage
    /// followed by two change-counter stages runs through 0, 1, 2, 3.
    /// </summary>
    private int _eventStageIndex;
    public int Price;
    public string Story = "";
    public string GoodBye = "";
    public bool VIP;
    private LevelData? _currentLevel;
    private EventTimerHandler? _stageEventTimerHandler;
    private EventTimerHandler? _levelEventTimerHandler;
    private bool _doneSubscribed;
    private bool _stagesStarted;

    public ToolManager? ToolManager => _toolManager;
    public LevelData? CurrentLevel => _currentLevel;

    /// <summary>Raised after each stage completes with its 1-based number and the stage count.</summary>
    public event Action<int, int>? StageFinished;
    /// <summary>Raised when the last stage has completed and Done is offered.</summary>
    public event Action? DoneOffered;

    private int _stagesCompleted;

    public void Install(int levelIndex)
    {
        CustomEventHandler.IsFirstTouch = false;
        if (_assetReferenceTLevelData.Length == 0) throw new InvalidOperationException("The carpet game has no level data.");
        // Wraps any index into the table, negative ones too, as % keeps the sign in C#. With 10
        // levels, 12 gives 2, and -1 gives -1 + 10 = 9.
        _levelIndex = ((levelIndex % _assetReferenceTLevelData.Length) + _assetReferenceTLevelData.Length) % _assetReferenceTLevelData.Length;
        // Subscribed before LevelReady initializes the tool manager, so the report of its load is
        // not missed. The handler returns at once while there is no level.
        if (_toolManager is not null) _toolManager.OnAddressableLoaded += CheckIfDeformerAtInitialize;
        var handle = Assets.LoadAsync<LevelData>(_assetReferenceTLevelData[_levelIndex]);
        handle.Completed += h =>
        {
            if (h.Result is { } level) LevelReady(level);
            else Log.Error($"The level '{h.Address}' could not be loaded: {h.Error}");
        };
    }

    /// <summary>
    /// The order matters: the carpet copy has to exist before the rolling manager, SetTextures and
    /// SetRefraction can use it, and OnComplete is subscribed before AutoRoll so that the end of
    /// the unrolling is heard.
    /// </summary>
    private void LevelReady(LevelData level)
    {
        _currentLevel = level;
        var loader = _paintableTextureInstanceLoader!;
        var rolling = _rollingManager!;
        var carpet = (_carpetData ?? throw new InvalidOperationException("No carpet catalogue.")).GetCarpet(level.CarpetType);
        loader.Initialize(carpet, rolling.RollingController!.BendDeformer!, level.AutoRoll);
        rolling.Initialize(loader.CurrentCarpet!);
        _stageManager?.ProgressIndicatorManager?.Initialize(level.ToolConfigs.Length);
        _toolManager?.Initialize(level.ToolConfigs, _assetReferenceTToolData);
        ReserveTweens();
        loader.SetTextures(level.TexturesPack);
        if (loader.CurrentCarpet?.Paintable is { } paintable) _carpetProgressManager?.SetRefraction(paintable);
        rolling.OnComplete += StartGameplayAfterRolling;
        if (level.AutoRoll) rolling.AutoRoll();
        // Has to come before HandleEventTimer below, which takes timer 0 out of the array made
        // here.
        MakeStageTimers(level);
        _levelEventTimerHandler = new EventTimerHandler(_levelIndex);
        _levelEventTimerHandler.Tick();
        UIManager.Instance?.NextButton?.Subscribe(() => _levelEventTimerHandler?.Finish(false));
        HandleEventTimer(true, false);
        AddressableInitialized = true;
    }

    /// <summary>
    /// The job's tweens at their busiest (a stage's settles, a scrubbing brush's sound delays, the tools' slides and
    /// presses) come from the pool, filled here at the load, so that a stage change or a tool's first use makes none.
    /// </summary>
    private static void ReserveTweens()
    {
        var tweens = Tweens.Engine;
        tweens.Reserve<Sequence>(48);
        tweens.Reserve<Tweener<float>>(24);
        tweens.Reserve<Tweener<System.Numerics.Vector3>>(8);
        tweens.Reserve<Tweener<System.Numerics.Quaternion>>(16);
    }

    /// <summary>
    /// The price comes from the award table, not from the customer record's own Price. An index
    /// outside the customer table logs an error and leaves the texts and VIP flag as they were,
    /// though the price is still set.
    /// </summary>
    public void InstallCustomerData(int levelIndex)
    {
        Price = LevelPrice(levelIndex);
        if (levelIndex >= 0 && levelIndex < _characterConfigData.Length)
        {
            var c = _characterConfigData[levelIndex];
            Story = c.Story;
            GoodBye = c.GoodBye;
            VIP = c.VIP;
        }
        else Log.Error($"No customer configuration for order index {levelIndex}.");
    }

    /// <summary>The first award of the row for the order index, the row clamped to the table (0 when the table is empty).</summary>
    public static int LevelPrice(int levelIndex)
    {
        var awards = GameConfig.MainMenuDataController?.LevelAwards;
        if (awards is null || awards.Count == 0)
        {
            Log.Error("The level-award table is empty: the price is 0.");
            return 0;
        }
        // With 10 rows, index 12 reads row 9 and -1 reads row 0. This clamps where Install wraps,
        // so past the end of the tables the price stays at the last row while the levels start
        // over.
        var row = awards[System.Math.Clamp(levelIndex, 0, awards.Count - 1)].Awards;
        return row.Length == 0 ? 0 : row[0];
    }

    public CharacterPacket GetCharacterPacket(int index) =>
        new(_currentLevel?.CharacterInfoSection ?? new LevelData.CharacterInfo(), _screenCaptureBehaviour?.ScreenshotSprite, _carpetProgressManager?.Progress ?? 0f);

    public void OnActivatedDeformerCheck()
    {
        if (_currentLevel?.CarpetType == CarpetType.Classic) StartRoutine(WaitForTools());
    }

    /// <summary>
    /// Polls once a frame until the tools are loaded. Without a tool manager the loop ends at once
    /// and the check that follows returns without doing anything.
    /// </summary>
    private System.Collections.IEnumerator WaitForTools()
    {
        while (_toolManager is { AddressableLoadedAsync: false }) yield return null;
        CheckIfDeformerAtInitialize();
    }

    private void StartGameplayAfterRolling()
    {
        // The unrolling reports its end once per job; a repeated report must not start the stages twice.
        if (_stagesStarted) return;
        // Set before the subscriptions below: a second run would add IterateNextStage twice, and
        // each completion would then skip a stage.
        _stagesStarted = true;
        var level = _currentLevel!;
        if (level.AutoRoll)
            Tweens.DelayedCall(1.5f, ShowFirstTool).SetLink(this);
        else ShowFirstTool();
        var screen = UIManager.Instance;
        screen?.GreenEnergyBar?.Activate();
        screen?.ProgressIndicatorManager?.Activate();
        // A vacuum stage comes first and uses no change counter, so change-counter stage 0 waits
        // for the first IterateNextStage. Without one, stage 0 is set up here and both indices
        // move on to 1.
        bool vacuum = level.HasVacuumStage;
        if (vacuum) _carpetProgressManager!.Initialize(level.VacuumStages, false);
        else
        {
            _paintableTextureInstanceLoader!.RegisterChangeCounter(level.ChangeCounterStages[_stageIndex]);
            _carpetProgressManager!.Initialize(level.ChangeCounterStages[_stageIndex], false);
            _stageIndex++;
            _eventStageIndex++;
        }
        HandleEventTimer(false, vacuum);
        CheckIfDeformerStage();
        // Subscribed after the first stage is set up, so that only progress reported from then on
        // advances the stages.
        _carpetProgressManager.OnProgressCompleted += IterateNextStage;
        if (_toolManager is not null) _toolManager.OnEnergyConsuming += OnEnergyConsuming;
    }

    private void ShowFirstTool()
    {
        _screenCaptureBehaviour?.Shot();
        _toolManager?.ActivatePeekTool(true);
    }

    private void OnEnergyConsuming(float energy) => UIManager.Instance?.GreenEnergyBar?.Progress(energy);

    /// <summary>
    /// Runs at each stage's completion. With three change-counter stages and no vacuum, the first
    /// two completions set up stages 1 and 2, and the third finds _stageIndex at 3 and offers Done.
    /// The last stage gets no StageCompleted feedback here; OnDone plays it.
    /// </summary>
    private void IterateNextStage()
    {
        var level = _currentLevel!;
        _stagesCompleted++;
        StageFinished?.Invoke(_stagesCompleted, level.StageCount);
        if (_stageIndex < level.ChangeCounterStages.Length)
        {
            _stageManager?.StageCompleted();
            // The tool changes before CheckIfDeformerStage, which looks at the current peek tool
            // to decide on the deformer.
            _toolManager?.IterateNextTool();
            _paintableTextureInstanceLoader!.RegisterChangeCounter(level.ChangeCounterStages[_stageIndex]);
            CheckIfDeformerStage();
            // The second argument is true for the last change-counter stage only: with three
            // stages, when _stageIndex is 2.
            _carpetProgressManager!.Initialize(level.ChangeCounterStages[_stageIndex], _stageIndex + 1 == level.ChangeCounterStages.Length);
            _stageIndex++;
            _eventStageIndex++;
        }
        else if (!_doneSubscribed)
        {
            // Keeps a further completion from subscribing OnDone again, which would run the ending
            // twice on one press.
            _doneSubscribed = true;
            var done = UIManager.Instance?.DoneButton;
            done?.Subscribe(OnDone);
            done?.Activate();
            DoneOffered?.Invoke();
        }
        HandleEventTimer(false, false);
    }

    /// <summary>
    /// StageManager.Dispose only schedules the before/after animator, so StageCompleted still works
    /// after it. The screenshot button follows two seconds later.
    /// </summary>
    private void OnDone()
    {
        _toolManager?.Dispose();
        _stageManager?.Dispose();
        _stageManager?.StageCompleted();
        Tweens.DelayedCall(2f, () =>
        {
            var shot = UIManager.Instance?.ScreenshotButton;
            shot?.Subscribe(OnScreenshot);
            shot?.Activate();
        }).SetLink(this);
    }

    private void OnScreenshot()
    {
        // A progress of exactly 0.79 counts as positive; a missing progress manager counts as 0
        // and so as negative.
        bool positive = (_carpetProgressManager?.Progress ?? 0f) >= 0.79f;
        UIManager.Instance?.SocialMediaManager?.Activate(positive);
    }

    /// <summary>
    /// Finishes the running timer, except on the first call, and starts the one numbered
    /// _eventStageIndex. For change-counter stages the caller has already raised the index; for the
    /// vacuum stage it is raised here. The last completion raises nothing, so it asks for the same
    /// number a second time.
    /// </summary>
    private void HandleEventTimer(bool isFirstTime, bool isVacuumStage)
    {
        if (!isFirstTime) _stageEventTimerHandler?.Finish(true);
        if (isVacuumStage) _eventStageIndex++;
        _stageEventTimerHandler = StageTimer(_eventStageIndex);
        _stageEventTimerHandler.Tick();
    }

    // The stage timers (with their carriers) are made at the level's load, so that a stage change makes none.
    private EventTimerHandler?[] _stageTimers = [];

    private void MakeStageTimers(LevelData level)
    {
        // Numbered 0 to the stage count; the end of the last stage starts one more with the last number.
        int n = level.StageCount + 1;
        // With a stage count of 3, n is 4: slots 0 to 3 hold timers 0 to 3, and the extra slot 4
        // holds a second timer numbered 3.
        _stageTimers = new EventTimerHandler?[n + 1];
        for (int i = 0; i < n; i++) _stageTimers[i] = new EventTimerHandler(i);
        _stageTimers[n] = new EventTimerHandler(n - 1);
    }

    /// <summary>
    /// Looks in the slot of the same number first, then in the spare last slot if its number
    /// matches. With a stage count of 3, the first request for 3 takes slot 3 and the second takes
    /// slot 4; a number found in neither gets a new timer.
    /// </summary>
    private EventTimerHandler StageTimer(int index)
    {
        int slot = index >= 0 && index < _stageTimers.Length - 1 && _stageTimers[index] is not null ? index
            : _stageTimers.Length > 0 && _stageTimers[^1]?.StageIndex == index ? _stageTimers.Length - 1 : -1;
        if (slot < 0) return new EventTimerHandler(index);
        var timer = _stageTimers[slot]!;
        // An emptied slot sends a repeated number on to the spare, and keeps OnDestroy from
        // stopping a timer that was handed out.
        _stageTimers[slot] = null;
        return timer;
    }

    protected override void OnDestroy()
    {
        // Timers made ahead that no stage took: their carriers go with the job.
        foreach (var timer in _stageTimers) timer?.Stop();
        _stageTimers = [];
    }

    /// <summary>The number given to the current stage timer.</summary>
    public int EventStageIndex => _eventStageIndex;

    /// <summary>
    /// Adds the first tool's deformer once both level and tools are there. Unlike
    /// CheckIfDeformerStage it neither clears earlier deformers nor enables the new one, and for a
    /// tool without one it disables the deformable only on AutoRoll levels.
    /// </summary>
    private void CheckIfDeformerAtInitialize()
    {
        if (_currentLevel is null || _currentLevel.CarpetType != CarpetType.Classic || _toolManager is null) return;
        var tool = _toolManager.GetPeekTool();
        var rolling = _rollingManager!;
        if (tool.HasDeformer && tool.Deformer is not null)
        {
            rolling.Deformable = _paintableTextureInstanceLoader!.CurrentCarpet!.Deformable;
            rolling.AddDeformer(tool.Deformer);
        }
        else if (_currentLevel.AutoRoll) rolling.DisableDeformable();
    }

    /// <summary>
    /// Matches the rolling manager to the current tool at each stage start. While the tools are
    /// still loading it does nothing, and CheckIfDeformerAtInitialize runs when they report in.
    /// </summary>
    private void CheckIfDeformerStage()
    {
        if (_currentLevel is null || _currentLevel.CarpetType != CarpetType.Classic || _toolManager is null || !_toolManager.AddressableLoadedAsync) return;
        var tool = _toolManager.GetPeekTool();
        var rolling = _rollingManager!;
        if (!tool.HasDeformer || tool.Deformer is null)
        {
            rolling.DisableDeformable();
            return;
        }
        rolling.Deformable = _paintableTextureInstanceLoader!.CurrentCarpet!.Deformable;
        // Cleared first, so that the previous tool's deformer does not stay on the carpet beside
        // the new one.
        rolling.ClearDeformers();
        rolling.AddDeformer(tool.Deformer);
        rolling.EnableDeformer();
    }
}
