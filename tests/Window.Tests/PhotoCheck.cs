using Platform.Math;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>
/// A carpet photo holds the job's own picture only: not the simulated banner's white strip at the bottom, nor
/// the top bar's purple gear at the top right, nor the no-ads icon's red disc at the left edge.
/// </summary>
internal static class PhotoCheck
{
    public static void HoldsNoOverlay(Texture photo)
    {
        Assert.True(photo.width >= 100 && photo.height >= 100, $"the photo is {photo.width}x{photo.height}");
        float sx = photo.width / 540f, sy = photo.height / 960f;
        // The banner: x 30 to 510, y 0 to 75 from the bottom at 540x960.
        int white = Count(photo, (int)(40 * sx), 5, (int)(500 * sx), (int)(70 * sy), c => c.r > 235 && c.g > 235 && c.b > 235);
        Assert.True(white < Area(440 * sx, 65 * sy) / 4, $"the photo shows the banner ({white} white pixels in its strip)");
        // The gear: a purple disc about 60 px wide near the top right.
        int purple = Count(photo, (int)(455 * sx), (int)(870 * sy), (int)(530 * sx), (int)(950 * sy), c => c.b > 180 && c.r > 100 && c.g < 120);
        Assert.True(purple < Area(75 * sx, 80 * sy) / 8, $"the photo shows the top bar's gear ({purple} purple pixels)");
        // The no-ads icon: a red disc at the left edge, about 75 px wide, 290 to 360 px from the top.
        int red = Count(photo, (int)(25 * sx), (int)(600 * sy), (int)(100 * sx), (int)(670 * sy), c => c.r > 180 && c.g < 90 && c.b < 90);
        Assert.True(red < Area(75 * sx, 70 * sy) / 8, $"the photo shows the no-ads icon ({red} red pixels)");
    }

    private static int Area(float w, float h) => (int)(w * h);

    private static int Count(Texture image, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(image.width, x1); x++)
                if (match(image.GetPixel32(x, y))) n++;
        return n;
    }
}
