using Platform.Core;
using Platform.Deformers;
using Platform.Painting;
using Platform.Scene;
using Platform.UI.Events;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>
/// A cleaning tool: what it consumes, the energy it has spent while a finger was down, its carpet-pressing
/// deformer and its paint overrides. Its touch controller sits on the same object and starts first.
/// </summary>
public abstract class ToolBase : Behaviour
{
    public ToolControllerBase? ToolControllerBase;
    public ConsumeType ConsumeType;
    public bool HasGreenEnergy;
    public bool HasDeformer;
    public event Action<float>? OnGreenEnergyConsuming;
    protected bool _onEnergyConsume;
    public float EnergyExpense { get; set; }
    public int Efficiency = 50;
    public Deformer? Deformer;

    private readonly Action<PointerEventData> _onSelect;
    private readonly Action<PointerEventData> _onRelease;

    protected ToolBase()
    {
        _onSelect = OnSelect;
        _onRelease = OnRelease;
    }

    /// <summary>Keeps the controller reference and the energy flag in step with the template's values.</summary>
    public void Validate()
    {
        ToolControllerBase = GetComponent<ToolControllerBase>();
        HasGreenEnergy = ConsumeType != ConsumeType.None;
    }

    public virtual void OverrideBlendMode(PaintBlendMode blendMode) { }
    public virtual void OverrideP3dGroup(int group) { }

    public virtual void ConsumeEnergy()
    {
        float spend = Time.deltaTime * (1f / Efficiency);
        EnergyExpense += spend;
        OnGreenEnergyConsuming?.Invoke(spend);
    }

    public virtual void Dispose() => ToolControllerBase?.Dispose();

    protected override void Start()
    {
        if (ConsumeType == ConsumeType.None)
        {
            HasGreenEnergy = false;
            return;
        }
        if (!HasGreenEnergy) return;
        var input = ToolControllerBase?.InputManager;
        if (input is null) return;
        input.OnSelect.Add(_onSelect);
        input.OnRelease.Add(_onRelease);
    }

    protected override void Update()
    {
        if (_onEnergyConsume) ConsumeEnergy();
    }

    public void OnSelect(PointerEventData eventData) => _onEnergyConsume = true;
    public void OnRelease(PointerEventData eventData) => _onEnergyConsume = false;
}
