using Platform.Scene;

namespace MiniGameSystem.Managers;

/// <summary>An empty framework component kept for the managers' access pattern: it only registers itself.</summary>
public sealed class AssetsManager : Behaviour
{
    public static AssetsManager? _instance;

    public void Initialize() => _instance = this;
}
