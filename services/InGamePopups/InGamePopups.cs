/*
 * Shows each popup as a clone of one cached template. ShowPopup reads _currentTemplate, which
 * loads and installs the template when none is cached or the cached one has been destroyed.
 * LoadTemplate fetches the object and SetPopupTemplate prepares its fonts and caches it. The clone
 * then fills in its own texts and buttons.
 */
using Platform.Core;
using Platform.Scene;
using Platform.Sdks.Fonts;
using Platform.UI;
using Resources = Platform.Assets.Resources;

namespace com.orvane.ingamepopups;

/// <summary>
/// Opens modal text popups from SDK code: the template "InGamePopups/InGamePopupTemplate" is loaded and
/// installed on first use, with the fallback font "InGamePopups/ChineseFont" registered once.
/// </summary>
public static class InGamePopups
{
    public const string TemplatePath = "InGamePopups/InGamePopupTemplate";
    public const string ChineseFontPath = "InGamePopups/ChineseFont";

    private sealed class State
    {
        public InGamePopup? _currentTemplate_value;
    }

    private static State S => EngineLocal<State>.Value;

    private static InGamePopup? _currentTemplate_value { get => S._currentTemplate_value; set => S._currentTemplate_value = value; }

    public static InGamePopup? _currentTemplate
    {
        get
        {
            // A destroyed object still leaves a non-null reference, hence the liveness check.
            // Clearing the field first makes a failed load return null instead of the dead
            // template.
            if (_currentTemplate_value is null || !World.IsAlive(_currentTemplate_value))
            {
                _currentTemplate_value = null;
                SetPopupTemplate(LoadTemplate(), true);
            }
            return _currentTemplate_value;
        }
    }

    public static void ShowPopup(InGamePopup.TitleInfo title, InGamePopup.ContentInfo content, InGamePopup.ButtonInfo closeButton,
        InGamePopup.ButtonInfo[]? buttons)
    {
        var template = _currentTemplate ?? throw new InvalidOperationException("Popup Template is NULL!");
        var clone = World.Current.Instantiate(template.sceneObject);
        var popup = clone.GetComponent<InGamePopup>()!;
        popup.ShowPopup(title, content, closeButton, buttons);
        // Activated only after its texts and buttons are set, so a clone of the inactive loaded
        // template never appears half filled.
        clone.SetActive(true);
    }

    public static void SetPopupTemplate(InGamePopup? _inGamePopup, bool forceAddChineseFallbackFontOfThePackage)
    {
        if (_inGamePopup is null)
        {
            Log.Error("Popup Template is NULL!");
            return;
        }
        var labels = _inGamePopup.sceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        var defaultFont = TextFonts.Current.defaultFontAsset;
        // Labels without a font get the default one, which is why the first label's font can be
        // used below without a null check.
        foreach (var label in labels)
            if (LabelFont.Of(label) is null) LabelFont.Set(label, defaultFont);
        if (!forceAddChineseFallbackFontOfThePackage) return;
        _currentTemplate_value = _inGamePopup;
        if (Resources.Load<FontAsset>(ChineseFontPath) is not { } chinese || labels.Length == 0) return;
        var font = LabelFont.Of(labels[0])!;
        // The font asset outlives a single template, so the check keeps a later installation from
        // adding the fallback twice.
        if (!font.fallbackFontAssetTable.Contains(chinese)) font.fallbackFontAssetTable.Add(chinese);
    }

    /// <summary>Makes a label show its text exactly as written (no markup, so no links), then runs the caller's styling.</summary>
    internal static Action<Text> PlainText(Action<Text>? styling) => label =>
    {
        // Set before the caller's styling, which can therefore still override it.
        label.supportRichText = false;
        styling?.Invoke(label);
    };

    /// <summary>The template object, kept inactive and persistent; null when the resource has no popup.</summary>
    private static InGamePopup? LoadTemplate()
    {
        // A Template is instantiated into a new object, while a SceneObject is used as it is.
        SceneObject? root = Resources.Load<object>(TemplatePath) switch
        {
            Template t => World.Current.Instantiate(t),
            SceneObject o => o,
            _ => null,
        };
        if (root is null) return null;
        root.SetActive(false);
        var popup = root.GetComponent<InGamePopup>();
        if (popup is null)
        {
            // Only an instance created above is destroyed; a SceneObject belongs to the resource
            // and is left alone.
            if (Resources.Load<object>(TemplatePath) is Template) World.Current.Destroy(root);
            return null;
        }
        // Keeps the cached template alive across scene changes, so it need not be loaded again.
        World.Current.DontDestroyOnLoad(root);
        return popup;
    }
}
