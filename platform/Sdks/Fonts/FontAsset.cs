using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace Platform.Sdks.Fonts;

/// <summary>
/// A font asset of the text system: a name, and the fonts tried, in order, for characters it lacks. The
/// desktop's text draws with one font set whose fallback covers other scripts (Chinese, Japanese, Korean)
/// when such a font is installed; these assets record which labels use which font and fallbacks.
/// </summary>
public sealed class FontAsset
{
    public FontAsset(string name) => this.name = name;

    public string name { get; }
    public List<FontAsset> fallbackFontAssetTable { get; } = new();

    public override string ToString() => $"FontAsset({name})";
}

/// <summary>The font of one label; a label without it (or with none set) has no font yet.</summary>
public sealed class LabelFont : Component
{
    public FontAsset? font;

    public static FontAsset? Of(Text label) => label.GetComponent<LabelFont>()?.font;

    public static void Set(Text label, FontAsset font) =>
        (label.GetComponent<LabelFont>() ?? label.sceneObject.AddComponent<LabelFont>()).font = font;
}

/// <summary>The text system's fonts: the default font of labels that have none.</summary>
public sealed class TextFonts : EngineSystem
{
    public static TextFonts Current => Engine.RequireCurrent().GetSystem<TextFonts>();

    public FontAsset defaultFontAsset { get; } = new("Default");
}
