using Platform.Core;
using Platform.Scene;

namespace MiniGameSystem.Managers;

/// <summary>An empty framework component kept for the managers' access pattern: it only registers itself.</summary>
public sealed class AssetsManager : Behaviour
{
    private sealed class State { public AssetsManager? instance; }

    private static State S => EngineLocal<State>.Value;

    internal static AssetsManager? _instance { get => S.instance; set => S.instance = value; }

    public void Initialize() => _instance = this;
}
