using MiniGameSystem.Managers;

namespace MiniGameSystem.MicroGames;

/// <summary>One entry of the orchestration's condition list: a micro-game type and its rule, taken from the rule table on first read.</summary>
[Serializable]
public sealed class MicroGameConditionWrapper
{
    /// <summary>The rule of each micro-game type, indexed by its value; each entry is its own instance.</summary>
    public static readonly MicroGameOpenCondition?[] OpenConditions =
    [
        new RewardedObjectPopupRWOpenCondition(),
        new RewardedObjectPopupRWOpenCondition(),
        new WheelOfFortuneOpenCondition(),
        new RewardedObjectPopupMoneyOpenCondition(),
        new RewardedObjectPopupMoneyOpenCondition(),
        new RewardedObjectPopupRWOpenCondition(),
        new ToolsetOpenCondition(),
        new ChestroomOpenCondition(),
        new ChestroomKeySystemOpenCondition(),
        new ProgressOpenCondition(),
        new CustomizableCharacterPopupRWOpenCondition(),
        new CustomizableCharacterPopupMoneyOpenCondition(),
    ];

    public MicroGameTypes MicroGameTypes;
    private MicroGameOpenCondition? _canBeOpenedCondition;
    private bool _looked;

    public MicroGameConditionWrapper() { }

    public MicroGameConditionWrapper(MicroGameTypes type) => MicroGameTypes = type;

    /// <summary>A wrapper with its own rule, for tests.</summary>
    internal MicroGameConditionWrapper(MicroGameTypes type, MicroGameOpenCondition condition)
    {
        MicroGameTypes = type;
        _canBeOpenedCondition = condition;
        _looked = true;
    }

    public MicroGameOpenCondition? CanBeOpenedCondition
    {
        get
        {
            if (!_looked)
            {
                int i = (int)MicroGameTypes;
                _canBeOpenedCondition = i >= 0 && i < OpenConditions.Length ? OpenConditions[i] : null;
                _looked = true;
            }
            return _canBeOpenedCondition;
        }
    }
}
