using Platform.Scene;

namespace Tamblo.Zar.MetaContent;

/// <summary>The root of the shop room's meta content: start-up initialises it first, and it starts its controllers in order.</summary>
public sealed class MetaManager : Behaviour
{
    public static MetaManager? Instance { get; private set; }

    /// <summary>The controllers <see cref="Init"/> starts, in order; a failure of one ends the loop and reaches the caller.</summary>
    public List<MetaController> MetaControllers = new();

    public void Init()
    {
        Instance = this;
        foreach (var controller in MetaControllers) controller.Init();
    }

    internal static void ResetStaticsForTests() => Instance = null;
}
