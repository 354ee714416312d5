using System.Numerics;
using Content.Carpet;
using General.Customer.Scripts;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Input;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;

namespace Game.Testing;

/// <summary>
/// Serves customers of the shop through the real input path: Play in the room, the carpet job (unroll and every
/// stage, as <see cref="CarpetBot"/>), Done, Photo, Next, the receipt's reveal and its claim.
/// </summary>
public sealed class CustomerBot(HeadlessHost host)
{
    public CustomerRoomManager Room => CustomerRoomManager.Instance ?? throw new InvalidOperationException("No customer room.");

    /// <summary>The measured progress when Next was pressed (what the receipt's stars come from).</summary>
    public float ProgressAtNext { get; private set; }
    public float BarAtNext { get; private set; }

    private SimulatedInput Input => InputSystem.Current.Simulated;

    public void Click(Component target)
    {
        var rt = target.transform as RectTransform ?? throw new InvalidOperationException($"{target.sceneObject.name} is not on a screen.");
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        Input.Click(new Vector2(centre.X, centre.Y));
        host.Step(2);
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
    public CarpetRig ServeOneCustomer(float stageSeconds = 120f, bool claim = true)
    {
        var ui = Room.UIController!;
        var play = ui._playButton!;
        if (!WaitFor(() => play.sceneObject.activeInHierarchy && play.transform.localScale.X > 0.6f, 12f)) throw new InvalidOperationException("The Play button never came up.");
        CloseDailyRewardPopUp();
        var system = Room.CurrentCarpetCleaningSystem!;
        var rig = CarpetRig.Attach(system);
        Click(play);
        return FinishJob(rig, stageSeconds, claim);
    }

    /// <summary>From the job's start (after Play or a watched VIP ad) to the closed receipt.</summary>
    public CarpetRig FinishJob(CarpetRig rig, float stageSeconds = 120f, bool claim = true)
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
        Click(screen.ScreenshotButton!._button!);
        host.StepSeconds(3.2f);
        ProgressAtNext = CarpetProgressManager.ProgressAmount;
        BarAtNext = rig.Progress.Progress;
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
