using Platform.Scene;

namespace Tamblo.Zar.MetaContent.DailyReward;

/// <summary>The daily-reward controller; the carpet game raises the check after the first visit and after each receipt.</summary>
public class QivDailyRewardController : Behaviour
{
    public static event Action? CheckDeservedReward;

    public static void RaiseCheckDeservedReward() => CheckDeservedReward?.Invoke();
}
