/*
 * Builds the job's tools from a loaded catalogue and steps through them as a queue whose head is
 * the tool in play. Initialize starts the load, and its completion callback instantiates,
 * configures and enqueues each tool before raising the loaded event. ActivatePeekTool shows the
 * head, waiting in a routine if the queue is still empty, and IterateNextTool retires the head and
 * shows its successor. Energy is kept twice: as a running raw total, and as scaled amounts per
 * consume type booked on retirement.
 */
using System.Collections;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// The job's tools in list order: all created hidden at install, the front one in play; a tool put away
/// between stages books its energy, times a whole number from 10 to 14, under what it consumes.
/// </summary>
public sealed class ToolManager : Behaviour
{
    public bool AddressableLoadedAsync { get; set; }
    public event Action? OnAddressableLoaded;
    public Dictionary<ConsumeType, float> ConsumeMap = new()
    {
        [ConsumeType.Electricity] = 0f,
        [ConsumeType.Detergent] = 0f,
        [ConsumeType.Water] = 0f,
        [ConsumeType.None] = 0f,
    };
    public event Action<float>? OnEnergyConsuming;
    internal Transform? _initialPosition;
    /// <summary>
    /// The tool being set up during loading, which ends as the last one created; the tool in play
    /// is the queue's head.
    /// </summary>
    private ToolBase? _currentTool;
    private Queue<ToolBase>? _toolsQueue;
    private float _totalEnergyConsumed;
    private readonly Action<float> _onToolEnergy;

    public ToolManager() => _onToolEnergy = OnToolEnergyConsuming;

    public float TotalEnergyConsumed => _totalEnergyConsumed;

    /// <summary>Loads the catalogue at <paramref name="toolData"/> and creates one tool per entry, in order.</summary>
    public void Initialize(LevelData.ToolConfig[] toolConfigs, string toolData)
    {
        _toolsQueue = new Queue<ToolBase>();
        var handle = Assets.LoadAsync<ToolData>(toolData);
        handle.Completed += h =>
        {
            // The load can finish after this behaviour is gone, and nothing may be instantiated
            // under it then.
            if (!IsAlive) return;
            if (h.Result is not { } catalogue)
            {
                Log.Error($"The tool catalogue could not be loaded: {h.Error}");
                return;
            }
            foreach (var config in toolConfigs)
            {
                var template = catalogue.Get(config.Type);
                if (template is null)
                {
                    Log.Error($"The tool catalogue has no {config.Type} template.");
                    continue;
                }
                _currentTool = world.Instantiate(template, transform);
                PostInitializeTool(config);
            }
            // Set before the event so that handlers, and the routine polling this flag, find the
            // queue already filled.
            AddressableLoadedAsync = true;
            OnAddressableLoaded?.Invoke();
        };
    }

    private void PostInitializeTool(LevelData.ToolConfig config)
    {
        var tool = _currentTool!;
        // This is where the controller's slide-in to x 0 begins, so it has to be set before the
        // tool is activated.
        if (_initialPosition is not null) tool.transform.position = _initialPosition.position;
        if (tool.HasGreenEnergy) tool.OnGreenEnergyConsuming += _onToolEnergy;
        if (config.OverrideBlendMode) tool.OverrideBlendMode(config.BlendMode);
        if (config.OverrideGroup) tool.OverrideP3dGroup(config.P3dGroup);
        _toolsQueue!.Enqueue(tool);
    }

    private void OnToolEnergyConsuming(float spend)
    {
        _totalEnergyConsumed += spend;
        OnEnergyConsuming?.Invoke(_totalEnergyConsumed);
    }

    public void ActivatePeekTool(bool value)
    {
        if (_toolsQueue is { Count: > 0 })
        {
            _toolsQueue.Peek().sceneObject.SetActive(value);
            return;
        }
        StartRoutine(ActivateWhenLoaded());
    }

    private IEnumerator ActivateWhenLoaded()
    {
        while (!AddressableLoadedAsync) yield return null;
        if (_toolsQueue is { Count: > 0 }) _toolsQueue.Peek().sceneObject.SetActive(true);
    }

    public ToolBase GetPeekTool() =>
        _toolsQueue is { Count: > 0 } q ? q.Peek() : throw new InvalidOperationException("The tool queue is empty.");

    /// <summary>The tools still queued, the one in play first.</summary>
    public int QueuedToolCount => _toolsQueue?.Count ?? 0;

    public void IterateNextTool()
    {
        // The last tool is never dequeued, so a filled queue keeps a head.
        if (_toolsQueue is null || _toolsQueue.Count < 2) return;
        var tool = _toolsQueue.Dequeue();
        int factor = RandomSource.Current.NextIntInclusive(10, 14);
        // Five seconds of touch at efficiency 50 spend 5 / 50 = 0.1; with a factor of 12, 1.2 is
        // booked. A type missing from the map starts at 0.
        ConsumeMap[tool.ConsumeType] = ConsumeMap.GetValueOrDefault(tool.ConsumeType) + tool.EnergyExpense * factor;
        // The outgoing controller slides out in 0.35 s while the next one delays its slide-in by
        // 0.5 s, so the two moves do not overlap.
        tool.Dispose();
        _toolsQueue.Peek().sceneObject.SetActive(true);
    }

    public void Dispose()
    {
        if (_toolsQueue is null) return;
        // Puts the head away but leaves it queued and books nothing. Once Initialize has run, the
        // queue must hold a tool, or GetPeekTool throws.
        GetPeekTool().Dispose();
    }
}
