using Game.Carpet;
using General.Gallery;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Tests.Shop;

/// <summary>A second receipt's reveal allocates only in the frames where something starts or is credited.</summary>
[Collection("engine")]
public class ReceiptAllocationTests
{
    [Fact]
    public void A_second_receipts_lines_count_up_and_its_stars_fill_without_allocating_between_its_steps()
    {
        var (host, receipt) = ReceiptTests.Receipt();
        using var _ = host;
        // As the shop does, each credited star is written into the pending receipt.
        var pending = new PendingReceipt { Revenue = 500, Percentage = 0.9f, CustomerNumber = 1, Card = new GalleryCardData { Name = "Ann", GoodComment = "Lovely!" } };
        receipt._star!.StarsCredited += c => { pending.StarsCredited += c; pending.Save(); };
        var allocating = new List<(int Frame, long Bytes)>();
        for (int round = 0; round < 2; round++)
        {
            pending.StarsCredited = 0;
            receipt.ShowReceipt(new ReceiptData(0f, 0.9f, new Dictionary<ConsumeType, float> { [ConsumeType.Electricity] = 12f, [ConsumeType.Detergent] = 3f }), 1);
            for (int f = 0; f < 400; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (round == 1 && bytes > 0) allocating.Add((f, bytes));
            }
            Assert.True(receipt.isDisposed);
            Assert.Equal("-3.0", receipt._detergentExpenseLine!._expenseValueText!.text);
            receipt.CloseReceipt();
            host.StepSeconds(2f);
        }
        Assert.Equal(6, MainMenu_UiStarManager.CurrentStarAmount);
        // The three lines' starts, the fill, the three stars and their credits (each a save), and the claim's button.
        Assert.True(allocating.Count <= 10, $"{allocating.Count} frames allocated: {string.Join(", ", allocating)}");
    }
}
