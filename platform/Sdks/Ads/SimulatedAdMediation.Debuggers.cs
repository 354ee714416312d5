/*
 * Gives the simulated mediation two text debuggers and the panel that shows them. Two methods turn
 * the current ad state into plain lines without changing it, and the two public show calls pass
 * those lines to ShowDebugger, which builds a card on the modal layer. DebuggerPanel is the one
 * piece of state added here: opening a debugger closes the panel still open, and the Close button
 * clears the property. The lines are taken once, at opening, so a panel on screen does not follow
 * later changes.
 */
using System.Globalization;
using System.Numerics;
using Platform.Math;
using Platform.UI;

namespace Platform.Sdks.Ads;

public sealed partial class SimulatedAdMediation
{
    public const string Masked = "********";

    /// <summary>The debugger panel on screen, if any.</summary>
    public ModalPanel? DebuggerPanel { get; private set; }

    /// <summary>The mediation debugger's lines: the network, then each ad kind's state and fill policy; ids masked.</summary>
    public List<string> MediationDebuggerLines()
    {
        var lines = new List<string>
        {
            "Network: " + _settings.NetworkName,
            "SDK key: " + Masked,
            "Initialized: " + (Configuration is null ? "no" : "yes"),
        };
        foreach (var kind in Enum.GetValues<AdKind>())
        {
            // Banners must be split off before _units is indexed, because that dictionary has no
            // banner entry and the lookup would throw. For the other kinds, "not ready" means a
            // load was requested but no ad is held now: it is pending, it failed, or the ad was
            // used by a show.
            string state = kind == AdKind.Banner
                ? (_banners.Values.Any(b => b.Loaded) ? "loaded" : "not loaded")
                : (_units[kind].Ready ? "ready" : _units[kind].Loads > 0 ? "not ready" : "not loaded");
            // A full-screen unit gets its id when a load fills, so this stays "none" while the
            // first load is pending or after it failed.
            bool hasUnit = kind == AdKind.Banner ? _banners.Count > 0 : _units[kind].AdUnit.Length > 0;
            string name = kind switch { AdKind.Interstitial => "Interstitial", AdKind.Rewarded => "Rewarded", AdKind.Banner => "Banner", _ => "App open" };
            lines.Add($"{name}: {state}, fill policy {string.Join("/", _settings.Fill[kind])}, unit {(hasUnit ? Masked : "none")}");
        }
        return lines;
    }

    /// <summary>The creative debugger's lines: the last shown ad's record, or "No ad shown yet".</summary>
    public List<string> CreativeDebuggerLines()
    {
        // _shown is kept after the ad closes, so the last ad can still be inspected here.
        if (_shown?.Info is not { } info) return ["No ad shown yet"];
        return
        [
            "Format: " + info.AdFormat,
            "Network: " + info.NetworkName,
            "Placement: " + info.Placement,
            "Revenue: " + info.Revenue.ToString("0.####", CultureInfo.InvariantCulture) + " (" + info.RevenuePrecision + ")",
        ];
    }

    public void ShowMediationDebugger() => ShowDebugger("MediationDebugger", "Mediation Debugger", MediationDebuggerLines());

    public void ShowCreativeDebugger() => ShowDebugger("CreativeDebugger", "Creative Debugger", CreativeDebuggerLines());

    private void ShowDebugger(string op, string title, List<string> lines)
    {
        if (DebuggerPanel is { isOpen: true } open) open.Close();
        _log.Begin("Show" + op).End();
        var panel = ModalLayer.Current.Push(title);
        DebuggerPanel = panel;
        var card = Ui.Image("Debugger Card", panel.content, AdVisuals.CardColor);
        card.sprite = AdVisuals.Rounded;
        card.type = Image.Type.Sliced;
        card.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 1000));
        var heading = Ui.Text("Title", card.rectTransform, title, 54, AdVisuals.InkColor);
        heading.bold = true;
        // Titles and lines are shown literally, so markup characters in a setting such as the
        // network name cannot restyle the text.
        heading.supportRichText = false;
        heading.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(-80, 80));
        var body = Ui.Text("Lines", card.rectTransform, string.Join("\n", lines), 34, AdVisuals.InkColor, TextAnchor.UpperLeft);
        body.supportRichText = false;
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Best fit shrinks the text from 34 down to 16 when wrapped lines would overflow the card.
        body.resizeTextForBestFit = true;
        body.resizeTextMinSize = 16;
        body.resizeTextMaxSize = 34;
        Ui.Stretch(body.rectTransform, 60, 190, 60, 160);
        var close = Ui.Button("Close", card.rectTransform, "Close", AdVisuals.CtaColor, 42, Color.white);
        close.Background().sprite = AdVisuals.Rounded;
        close.Background().type = Image.Type.Sliced;
        close.rectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(360, 110));
        close.onClick.AddListener(() =>
        {
            _log.Begin("Close" + op).End();
            panel.Close();
            // The comparison keeps a late close of an older panel from clearing the reference to a
            // newer one.
            if (DebuggerPanel == panel) DebuggerPanel = null;
        });
    }
}

internal static class DebuggerButtonExtensions
{
    /// <summary>
    /// Works for buttons whose target graphic is an Image; another graphic type makes the cast
    /// throw.
    /// </summary>
    public static Image Background(this Button button) => (Image)button.targetGraphic!;
}
