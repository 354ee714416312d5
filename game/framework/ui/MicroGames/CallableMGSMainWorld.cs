using Platform.Rendering;
using Platform.Scene;

namespace MiniGameSystem.MainWorld;

/// <summary>The host main world of the framework's callable mode: its camera, its light and four hooks (empty here).</summary>
public class CallableMGSMainWorld : Behaviour
{
    internal Camera? _camera;
    internal Light? _light;

    public Camera? Camera => _camera;
    public Light? Light => _light;

    public virtual void Enable() { }
    public virtual void Disable() { }
    public virtual void Initialize() { }
    public virtual void RefreshWorld() { }
}
