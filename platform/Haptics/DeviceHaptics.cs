using Platform.Core;

namespace Platform.Haptics;

/// <summary>Holds the engine's haptics device; a <see cref="RecordingHaptics"/> unless the host sets another.</summary>
public sealed class HapticsSystem : EngineSystem
{
    public IHaptics Device { get; set; } = new RecordingHaptics();
}

/// <summary>The current engine's haptics.</summary>
public static class DeviceHaptics
{
    public static IHaptics Current
    {
        get => Engine.RequireCurrent().GetSystem<HapticsSystem>().Device;
        set => Engine.RequireCurrent().GetSystem<HapticsSystem>().Device = value ?? throw new ArgumentNullException(nameof(value));
    }
}
