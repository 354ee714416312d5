using Content.Carpet;

namespace Desktop.Demos;

/// <summary>
/// One carpet job played with the mouse: drag up to unroll the carpet, then drag to move each tool over it and
/// hold to work; the stages follow one another until the carpet is clean.
/// </summary>
public static class CarpetDemo
{
    [DemoScene("carpet")]
    public static void Build() => CarpetRig.Build();
}
