using Content.Carpet;

namespace Desktop.Demos;

/// <summary>
/// One carpet job played with the mouse: drag up to unroll the carpet, then drag to move each tool over it and
/// hold to work; the stages follow one another until the carpet is clean.
/// </summary>
public static class CarpetDemo
{
    // Copied from its template as the shop's jobs are, so that its effects' buffers are made at the load.
    [DemoScene("carpet")]
    public static void Build() => CarpetRig.BuildCopied();

    // One demo per level recipe of the shop (r8s: the gum job with the scraper).
    [DemoScene("carpet-r1")] public static void R1() => CarpetRig.Build(CarpetLevels.RecipePrefix + 1);
    [DemoScene("carpet-r2")] public static void R2() => CarpetRig.Build(CarpetLevels.RecipePrefix + 2);
    [DemoScene("carpet-r3")] public static void R3() => CarpetRig.Build(CarpetLevels.RecipePrefix + 3);
    [DemoScene("carpet-r4")] public static void R4() => CarpetRig.Build(CarpetLevels.RecipePrefix + 4);
    [DemoScene("carpet-r5")] public static void R5() => CarpetRig.Build(CarpetLevels.RecipePrefix + 5);
    [DemoScene("carpet-r6")] public static void R6() => CarpetRig.Build(CarpetLevels.RecipePrefix + 6);
    [DemoScene("carpet-r7")] public static void R7() => CarpetRig.Build(CarpetLevels.RecipePrefix + 7);
    [DemoScene("carpet-r8")] public static void R8() => CarpetRig.Build(CarpetLevels.RecipePrefix + 8);
    [DemoScene("carpet-r8s")] public static void R8S() => CarpetRig.Build(CarpetLevels.RecipePrefix + "8b");
}
