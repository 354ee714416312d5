using Content.Carpet;

namespace Desktop.Demos;

/// <summary>
/// Short carpet jobs with the further tools, played with the mouse like the carpet demo: drag up to unroll,
/// then drag to move each tool and hold to work it.
/// </summary>
public static class CarpetToolDemos
{
    /// <summary>Water jet, rotary, oxygen booster and metal squeegee.</summary>
    [DemoScene("carpet-jets")]
    public static void Jets() => CarpetToolShowcase.Build("jets");

    /// <summary>Blower (dust blown off the carpet), power jet, watering can and squeegee.</summary>
    [DemoScene("carpet-blower")]
    public static void Blower() => CarpetToolShowcase.Build("blower");

    /// <summary>Flame thrower on gum, then the hose.</summary>
    [DemoScene("carpet-flame")]
    public static void Flame() => CarpetToolShowcase.Build("flame");

    /// <summary>The hand vacuum on dust, then the power jet.</summary>
    [DemoScene("carpet-tyson")]
    public static void Tyson() => CarpetToolShowcase.Build("tyson");

    /// <summary>The scraper on gum, then the water jet.</summary>
    [DemoScene("carpet-scraper")]
    public static void Scraper() => CarpetToolShowcase.Build("scraper");
}
