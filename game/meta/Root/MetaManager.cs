using Game.Framework;
using Platform.Core;
using Platform.Scene;
using Tamblo.Zar.MetaContent.DailyReward;

namespace Tamblo.Zar.MetaContent;

/// <summary>The root of the shop room's meta content: start-up initialises it first, and it starts its controllers in order.</summary>
public sealed class MetaManager : Behaviour, IMetaStartUp
{
    bool IMetaStartUp.StartsAfterUi => false;

    private sealed class State
    {
        public MetaManager? Instance;
    }

    private static State S => EngineLocal<State>.Value;

    public static MetaManager? Instance { get => S.Instance; private set => S.Instance = value; }

    public QivRewardManager? RewardManager;
    public QivDailyRewardController? DailyRewardController;

    /// <summary>The controllers <see cref="Init"/> starts, in order; a failure of one ends the loop and reaches the caller.</summary>
    public List<MetaController> MetaControllers = new();

    public void Init()
    {
        Instance = this;
        MetaControllers = new List<MetaController>();
        if (RewardManager is not null) MetaControllers.Add(RewardManager);
        if (DailyRewardController is not null) MetaControllers.Add(DailyRewardController);
        foreach (var controller in MetaControllers) controller.Init();
    }
}
