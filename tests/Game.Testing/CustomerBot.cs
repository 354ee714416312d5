using Content.Carpet;
using General.Customer.Scripts;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Input;
using Platform.Scene;
using Platform.Sdks.Store;
using com.orvane.noads;
using Platform.Testing;

namespace Game.Testing;

/// <summary>
/// Serves customers of the shop through the real input path: Play in the room, the carpet job (unroll and every
/// stage, as <see cref="CarpetBot"/>), Done, Photo, Next, the receipt's reveal and its claim. Every press is a
/// finger's tap at the control's place on the screen; as a player, the bot closes a full-screen ad that comes up,
/// answers the no-ads offer and watches the VIP customer's video.
/// </summary>
public sealed class CustomerBot(HeadlessHost host)
{
    public CustomerRoomManager Room => CustomerRoomManager.Instance ?? throw new InvalidOperationException("No customer room.");

    /// <summary>The measured progress when Next was pressed (what the receipt's stars come from).</summary>
    public float ProgressAtNext { get; private set; }
    public float BarAtNext { get; private set; }

    private SimulatedInput Input => InputSystem.Current.Simulated;

    /// <summary>
    /// Taps the centre of <paramref name="target"/> with a finger (two frames: down, up) after closing a full-screen ad
    /// that covers the screen; throws, naming what lies over it, when the finger would not reach the control.
    /// </summary>
    public void Click(Component target)
    {
        if (Finger.ShownAd(out _) is { } ad && !target.transform.IsChildOf(ad.Panel.root.transform)) CloseShownAd();
        if (!Finger.Reaches(target)) throw new InvalidOperationException("A finger cannot press " + Finger.DescribeCover(target));
        Input.Tap(Finger.CentreOf(target));
        host.Step(2);
    }

    /// <summary>Closes the ad stand-in's full-screen ad, when one is shown, through its close button; true when one was.</summary>
    public bool CloseShownAd() => Finger.CloseShownAd(host);

    /// <summary>
    /// Answers a shown no-ads offer with "No thanks" (or its Buy button and the store's Buy when
    /// <paramref name="buy"/>); false when no offer is on screen.
    /// </summary>
    public bool AnswerNoAdsOffer(bool buy = false)
    {
        var manager = host.World.FindObjectOfType<NoAdsManager>();
        if (manager is null) return false;
        foreach (var (popup, anim) in new[] { (manager._standardNoAdsPopup, manager._standardOfferAnim), (manager._discountNoAdsPopup, manager._discountofferAnim) })
        {
            if (popup is null || anim is null || !popup.sceneObject.activeInHierarchy) continue;
            bool Opening() => anim.GetCurrentStateInfo(0).IsName(NoAdsManager.OfferEnter);
            if (!Opening() && !anim.GetCurrentStateInfo(0).IsName(NoAdsManager.OfferIdle)) continue;
            WaitFor(() => anim.GetCurrentStateInfo(0).IsName(NoAdsManager.OfferIdle), 3f);
            if (buy)
            {
                Click(popup.sceneObject.GetComponentInChildren<NoAdsOfferButton>()!._button!);
                if (Platform.Core.Engine.Current!.TryGetSystem<SimulatedStore>(out var store) && store!.Dialog is { IsOpen: true } dialog)
                    Click(dialog.Buttons[0]);
            }
            else Click(popup.sceneObject.GetComponentInChildren<NoThanksButton>()!._button!);
            host.StepSeconds(0.5f);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A VIP customer's Play: taps the rewarded Play button and watches the ad stand-in's rewarded video to its
    /// reward, then closes it; returns the job the ad unlocks (not yet finished: see <see cref="FinishJob"/>).
    /// </summary>
    public CarpetRig WatchVipAd()
    {
        var ui = Room.UIController!;
        var vip = ui._playButtonRewarded!;
        if (!WaitFor(() => vip.sceneObject.activeInHierarchy && vip.transform.localScale.X > 0.6f, 12f)) throw new InvalidOperationException("The VIP button never came up.");
        CloseDailyRewardPopUp();
        AnswerNoAdsOffer();
        var rig = CarpetRig.Attach(Room.CurrentCarpetCleaningSystem!);
        Click(vip);
        if (!WaitFor(() => Finger.ShownAd(out _) is not null, 2f)) throw new InvalidOperationException("No rewarded video came up.");
        CloseShownAd();
        return rig;
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public bool WaitFor(Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            if (done()) return true;
            host.Step();
        }
        return done();
    }

    /// <summary>From the room's Play to the closed receipt; returns the job that was played.</summary>
    public CarpetRig ServeOneCustomer(float stageSeconds = 120f, bool claim = true, Action? atPhoto = null, Action? atNext = null)
    {
        var ui = Room.UIController!;
        var play = ui._playButton!;
        if (!WaitFor(() => play.sceneObject.activeInHierarchy && play.transform.localScale.X > 0.6f, 12f)) throw new InvalidOperationException("The Play button never came up.");
        CloseDailyRewardPopUp();
        AnswerNoAdsOffer();
        var system = Room.CurrentCarpetCleaningSystem!;
        var rig = CarpetRig.Attach(system);
        Click(play);
        return FinishJob(rig, stageSeconds, claim, atPhoto, atNext);
    }

    /// <summary>
    /// From the job's start (after Play or a watched VIP ad) to the closed receipt; <paramref name="atPhoto"/> is
    /// called just before the Screenshot press and <paramref name="atNext"/> just before the Next press.
    /// </summary>
    public CarpetRig FinishJob(CarpetRig rig, float stageSeconds = 120f, bool claim = true, Action? atPhoto = null, Action? atNext = null)
    {
        var system = rig.System;
        if (!WaitFor(() => system.sceneObject.activeInHierarchy && rig.Gameplay.AddressableInitialized, 3f)) throw new InvalidOperationException("The job never started.");
        host.Step(10);
        var bot = new CarpetBot(host, rig);
        if (!bot.Unroll()) throw new InvalidOperationException("The carpet did not unroll.");
        for (int stage = 1; stage <= rig.StageCount; stage++)
            if (!bot.WorkStage(stageSeconds)) throw new InvalidOperationException($"Stage {stage} did not complete in {stageSeconds} s (progress {CarpetProgressManager.ProgressAmount}).");
        var screen = rig.Screen;
        if (!WaitFor(() => rig.DoneOffered, 2f)) throw new InvalidOperationException("Done was not offered.");
        host.StepSeconds(0.6f);
        Click(screen.DoneButton!._button!);
        host.StepSeconds(2.6f);
        atPhoto?.Invoke();
        Click(screen.ScreenshotButton!._button!);
        host.StepSeconds(3.2f);
        ProgressAtNext = CarpetProgressManager.ProgressAmount;
        BarAtNext = rig.Progress.Progress;
        atNext?.Invoke();
        Click(screen.NextButton!._button!);
        if (!claim) return rig;
        ClaimReceipt();
        return rig;
    }

    /// <summary>Coins the daily-reward calendar paid while the bot claimed it.</summary>
    public int DailyRewardCoins { get; private set; }

    /// <summary>
    /// The daily-reward calendar opens by itself when a day is due (after the first customer); a player claims
    /// the day, or closes the calendar when nothing is due, before pressing Play.
    /// </summary>
    public void CloseDailyRewardPopUp()
    {
        var popUp = host.World.FindObjectOfType<Tamblo.Zar.MetaContent.DailyReward.QivDailyRewardPopUp>();
        if (popUp is null || !popUp.IsOpen) return;
        host.StepSeconds(1f);
        int before = Zar.Tamblo.Systems.MainMenu.MainMenu_UiCoinManager.CurrentCoinAmount;
        if (popUp.ClaimButton.Container is { activeInHierarchy: true } && popUp.ClaimButton.Button is { } claim)
        {
            Click(claim);
            host.StepSeconds(3f);
        }
        if (popUp.IsOpen && popUp.CloseButton.Container is { activeInHierarchy: true } && popUp.CloseButton.Button is { } close)
        {
            Click(close);
            host.StepSeconds(1f);
        }
        DailyRewardCoins += Zar.Tamblo.Systems.MainMenu.MainMenu_UiCoinManager.CurrentCoinAmount - before;
    }

    /// <summary>Waits for the receipt's reveal, claims it and waits until it has closed.</summary>
    public void ClaimReceipt()
    {
        var receipt = Room.Manager!;
        if (!WaitFor(() => receipt.isDisposed, 8f)) throw new InvalidOperationException("The receipt did not reveal.");
        host.StepSeconds(0.2f);
        Click(receipt._closeButton!);
        if (!WaitFor(() => !receipt.IsShowing, 3f)) throw new InvalidOperationException("The receipt did not close.");
    }
}
