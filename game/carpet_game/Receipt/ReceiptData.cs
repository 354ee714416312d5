/*
 * Carries a job's revenue, its completion from 0 to 1 and its expenses by type; the dictionary is
 * kept by reference.
 */
namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>What the room hands to the receipt at Next.</summary>
public sealed class ReceiptData
{
    public ReceiptData(float revenue, float percentage, Dictionary<ConsumeType, float> negativeData)
    {
        Revenue = revenue;
        Percentage = percentage;
        NegativeData = negativeData;
    }

    public float Revenue;
    public float Percentage;
    public Dictionary<ConsumeType, float> NegativeData;

    /// <summary>
    /// A type without an entry costs 0.
    /// </summary>
    public float Expense(ConsumeType type) => NegativeData.TryGetValue(type, out var v) ? v : 0f;
}
