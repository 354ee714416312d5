using Game.Carpet;
using Content.Carpet;
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Assets;
using Platform.Testing;

namespace Game.Tests.Carpet;

/// <summary>Which level, story and price a customer's order index picks.</summary>
[Collection("engine")]
public class LevelFlowTests
{
    [Theory]
    [InlineData(25, false, 5, 25)]   // the level wraps over 20 assets, the price row does not
    [InlineData(70, false, 10, 65)]  // beyond the award table the last row
    [InlineData(25, true, 0, 25)]    // a test instance always installs the first level
    public void The_order_index_picks_the_level_modulo_the_assets_and_its_own_story_and_price(int index, bool test, int level, int row)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        CarpetRig.SetUpFramework();
        CarpetContent.Register();
        GameConfig.MainMenuDataController.SetLevelEndRewardsJson(global::MainMenu_DataController.DefaultLevelEndAwards);
        var addresses = new string[20];
        for (int i = 0; i < addresses.Length; i++)
        {
            addresses[i] = "Test/Level" + i;
            var data = LevelDataJson.Read(CarpetContent.LevelJson);
            data.CharacterInfoSection = new LevelData.CharacterInfo { Name = "Level " + i };
            Assets.Register(addresses[i], data);
        }
        var customers = Enumerable.Range(0, 80).Select(i => new CharacterConfigData { Story = "Story " + i, GoodBye = "Bye " + i, VIP = i == 25 }).ToArray();
        var job = CarpetJob.Build(addresses, customers);
        var system = job.GetComponent<CarpetCleaningSystem>()!;
        system.Test = test;
        // The room takes the stand-alone starter off before it starts a customer's job.
        job.world.Destroy(job.GetComponent<CarpetCleaningManipulator>()!);
        host.Step();
        job.SetActive(true);
        system.Initialize(index);
        system.InitializePreDefinedCustomerData(index);
        host.Step(3);

        Assert.Equal("Level " + level, system.GameplayManager!.CurrentLevel!.CharacterInfoSection.Name);
        Assert.Equal("Story " + index, system.GetStory());
        Assert.Equal("Bye " + index, system.GetGoodBye());
        Assert.Equal(index == 25, system.GameplayManager.VIP);
        Assert.Equal(GameConfig.MainMenuDataController.LevelAwards[row].Awards[0], system.GameplayManager.Price);
        Assert.Empty(host.Errors);
    }
}
