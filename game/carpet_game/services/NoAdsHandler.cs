using System.Globalization;
using com.orvane.sdk;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Animation;
using Platform.Core;
using Platform.Scene;

namespace Game.Services;

/// <summary>
/// Decides when the special no-ads offer shows: at the customer indices of the remote list
/// "SpecialOfferLevelIndexList" (whole numbers, each in double quotes, separated by commas). The customer
/// room asks when the first customer is shown and when a receipt closes. Also plays the offer's
/// "No thanks" animation for the offer clips' animation events.
/// </summary>
public class NoAdsHandler : Behaviour
{
    public const string SpecialOfferLevelIndexListKey = "SpecialOfferLevelIndexList";
    public const string NoThanksEntry = "NoThanks_Entry", NoThanksOutro = "NoThanks_Outro";

    internal Animator? _noThanksButtonAnim;

    private sealed class State
    {
        public Animator? NoThanksAnim;
        public string? RefusedList;
    }

    private static State S => EngineLocal<State>.Value;

    private static Animator? _noThanksAnim { get => S.NoThanksAnim; set => S.NoThanksAnim = value; }

    protected override void Awake() => _noThanksAnim = _noThanksButtonAnim;

    public static void ShowNoAdsSpecialOfferPopUp()
    {
        var indices = GetRCSpecialOfferLevelIndexArray();
        if (indices.Length == 0 || CarpetCleaningMinigameManager.Instance is not { } game) return;
        if (Array.IndexOf(indices, game.LevelIndex) >= 0) OrvaneSDK.ShowNoAdsSpecialOffer();
    }

    /// <summary>The listed customer indices; empty when the list is empty or any item is not a whole number.</summary>
    public static int[] GetRCSpecialOfferLevelIndexArray()
    {
        string text = OrvaneSDK.RC_GetString(SpecialOfferLevelIndexListKey, "");
        if (string.IsNullOrEmpty(text)) return [];
        var items = OrvaneSDK.CsvToStringArray(text);
        var result = new int[items.Count];
        for (int i = 0; i < items.Count; i++)
            if (!int.TryParse(items[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i]))
            {
                // Asked at every receipt: said once for each text.
                if (!string.Equals(_refusedList, text, StringComparison.Ordinal))
                {
                    _refusedList = text;
                    Log.Warning($"No-ads offer: the remote \"{SpecialOfferLevelIndexListKey}\" holds an item that is not a whole number; no customer gets the offer.");
                }
                return [];
            }
        return result;
    }

    private static string? _refusedList { get => S.RefusedList; set => S.RefusedList = value; }

    /// <summary>Fades the offer's "No thanks" button in (an animation event at the end of the offer's enter clip).</summary>
    public void PlayNoThanksAnim() => _noThanksAnim?.Play(NoThanksEntry);

    /// <summary>Fades it out (an animation event at the start of the offer's exit clip).</summary>
    public void HideNoThanksAnim() => _noThanksAnim?.Play(NoThanksOutro);
}
