/*
 * Gives micro game tests a started framework and short ways to build, open and reward a micro
 * game. The constructor prepares what has to exist before Build, then starts the rig and
 * subscribes Finished; Open is called after that, and Dispose passes on to the inner rig. Layout,
 * Button and Child help to put together the scene trees that the templates return.
 */
using com.orvane.sdk;
using Game.Tests.Framework;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests.MicroGames;

/// <summary>
/// The framework rig with one micro game under test: rewarded items for the carpet game, item pictures on the
/// probe mini game, banked money, and a template built by the test under the orchestration's address.
/// </summary>
internal sealed class MicroRig : IDisposable
{
    public readonly FrameworkRig Rig;
    public readonly List<bool> Finished = new();

    /// <summary>
    /// The item tables and beforeBuild come ahead of Build, so start-up sees their values. setUp
    /// runs after the prize and pictures are set and can override them. Money waits until the rig
    /// has started, and finish reports are collected from then on.
    /// </summary>
    public MicroRig(int items = 0, int banked = 0, int prize = 150, string[]? pictures = null, Action? beforeBuild = null, Action<ProbeMiniGame>? setUp = null, Action<FrameworkRig>? extra = null)
    {
        Rig = new FrameworkRig(new RigOptions
        {
            SetUpMiniGame = g =>
            {
                g.ObjectPrizeForRewardedObjectPopupWithMoney = prize;
                foreach (var name in pictures ?? []) g.RewardedObjectSpritesHideable.Object.Add(Picture(name));
                setUp?.Invoke(g);
            },
            Extra = extra,
        });
        if (items > 0)
        {
            GamesThatHaveRewardedObjects.RewardedLevelTypes.Add(MiniGameTypes.CarpetCleaning);
            GamesThatHaveRewardedObjects.RewardedLevelTypesItemCount[MiniGameTypes.CarpetCleaning] = items;
        }
        beforeBuild?.Invoke();
        Rig.Build().Start();
        Rig.Game.Services.CompleteMediation();
        // Answers that no interstitial gap is in force, so a gap doesn't hold back the ads in
        // these tests.
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.IS_INTERSTITIAL_AD_IN_GAP, (Func<object?>)(() => false));
        if (banked > 0) GameDataManager.OnBonusGameScored(banked);
        MicroGameSystemManager.MicroGameFinished += Finished.Add;
    }

    public static Sprite Picture(string name)
    {
        var t = new Texture(4, 4) { name = name };
        return Sprite.Create(t);
    }

    public GameFixture Game => Rig.Game;
    public List<string> Events => Rig.Game.Analytics.Select(a => a.Name).ToList();

    /// <summary>Registers <paramref name="build"/> as the template of <paramref name="type"/>, opens it and returns its micro game.</summary>
    public T Open<T>(MicroGameTypes type, Func<SceneObject> build) where T : MicroGameManager
    {
        Platform.Assets.Assets.Register(new Template(FrameworkRig.MicroPrefix + type, build));
        Rig.Micro.OpenMicroGame(Rig.Current!, type);
        Rig.Game.Step(2);
        // Filtered by type because another micro game may be open too, as when the key system
        // opens the chest room. The cast fails if the template's component isn't a T.
        return (T)Rig.Micro.OpenMicroGames.Single(m => m.MicroGameType == type);
    }

    /// <summary>
    /// Sends the ad result straight to the SDK event, without an ad having to be shown first; the
    /// placement decides which micro game takes it.
    /// </summary>
    public static void Rewarded(string placement, bool watched) =>
        OrvaneSDK.SendSDKEvent("MediationRVHandle_OnRewardedResulted", (placement, watched));

    /// <summary>A root rectangle with a child for the component and the main object below it.</summary>
    public static (SceneObject Root, SceneObject Holder, SceneObject Main) Layout(string name, bool is2D = true)
    {
        var root = is2D ? new SceneObject(name, typeof(RectTransform)) : new SceneObject(name);
        var holder = is2D ? new SceneObject("Micro", typeof(RectTransform)) : new SceneObject("Micro");
        holder.transform.SetParent(root.transform, false);
        var main = is2D ? new SceneObject("Main", typeof(RectTransform)) : new SceneObject("Main");
        main.transform.SetParent(holder.transform, false);
        // Left inactive so that the caller can add and fill its components before the tree is
        // activated.
        root.SetActive(false);
        return (root, holder, main);
    }

    public static Button Button(string name, SceneObject parent)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        o.transform.SetParent(parent.transform, false);
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// The child gets a RectTransform even under a plain 3D parent.
    /// </summary>
    public static T Child<T>(string name, SceneObject parent) where T : Component, new()
    {
        var o = new SceneObject(name, typeof(RectTransform));
        o.transform.SetParent(parent.transform, false);
        return o.AddComponent<T>();
    }

    public void Dispose() => Rig.Dispose();
}
