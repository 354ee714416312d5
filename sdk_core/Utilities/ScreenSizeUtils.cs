namespace com.orvane.sdk.utilities;

public static class ScreenSizeUtils
{
    /// <summary>Density-independent units to pixels: dpi × dp / 160.</summary>
    public static float DPToPixels(float dp) => DPToPixels(dp, Platform.Rendering.Screen.dpi);

    internal static float DPToPixels(float dp, float dpi) => dpi * dp / 160f;
}
