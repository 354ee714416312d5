/*
 * Passes the room's calls on to the gameplay manager and the UI. Initialize starts the level,
 * while InitializePreDefinedCustomerData has to run before the price, text and VIP getters return
 * a customer's values. A missing gameplay manager throws; a missing UI manager is skipped.
 */
using Platform.Rendering;
using Platform.Scene;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The root of one carpet job: the room starts it for a customer and reads back its results.</summary>
public sealed class CarpetCleaningSystem : Behaviour
{
    public CarpetCleaningGameplayManager? GameplayManager;
    public UIManager? UIManager;
    public Camera? CarpetCleaningGameCamera;
    public bool Test;

    private CarpetCleaningGameplayManager Gameplay => GameplayManager ?? throw new InvalidOperationException("The carpet job has no gameplay manager.");

    public void Initialize(int index)
    {
        UIManager?.Initialize();
        // Test forces level 0 only; the customer data keeps the index it is given.
        Gameplay.Install(Test ? 0 : index);
    }

    public void InitializePreDefinedCustomerData(int index) => Gameplay.InstallCustomerData(index);

    public void SubscribeNextButton(Action action) => UIManager?.NextButton?.Subscribe(action);
    public void UnSubscribeNextButton(Action action) => UIManager?.NextButton?.UnSubscribe(action);

    /// <summary>
    /// Without a tool manager the receipt is a new map with zero for each type listed.
    /// </summary>
    public Dictionary<ConsumeType, float> GetReceipt() => Gameplay.ToolManager?.ConsumeMap ?? new()
    {
        [ConsumeType.Electricity] = 0f, [ConsumeType.Water] = 0f, [ConsumeType.Detergent] = 0f, [ConsumeType.None] = 0f,
    };

    public int GetRevenue() => Gameplay.Price;
    public string GetStory() => Gameplay.Story;
    public string GetGoodBye() => Gameplay.GoodBye;
    public bool IsVIP() => Gameplay.VIP;
}
