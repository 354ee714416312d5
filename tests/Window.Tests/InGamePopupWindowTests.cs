using Platform.Rendering;

namespace Window.Tests;

public class InGamePopupWindowTests : IDisposable
{
    private readonly DemoWindow _window = new("window");

    public void Dispose() => _window.Dispose();

    [CjkFontWindowFact]
    public void Chinese_text_in_a_popup_uses_the_fallback_font()
    {
        string script = Path.Combine(_window.Folder, "popup.txt");
        File.WriteAllText(script, "at 60 key P\n");
        string png = Path.Combine(_window.Folder, "popup.png");
        var run = DesktopProcess.Run(["--demo", "ads", "--frames", "120", "--fixed-dt", "0.016667", "--screenshot", png,
            "--data-dir", Path.Combine(_window.Folder, "data"), "--script", script]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Contains("for other scripts", run.Errors);

        // The body's Chinese line ("欢迎光临地毯店！") under the first paragraph: drawn as glyphs it has about three
        // times the dark ink of the row of question marks that stands in for characters no font has.
        var image = ImageCodec.DecodePng(File.ReadAllBytes(png));
        int ink = 0, left = int.MaxValue, right = 0;
        for (int y = 382; y < 405; y++)
            for (int x = 150; x < 390; x++)
                if (DemoWindow.At(image, x, y) is { r: < 120, g: < 120, b: < 120 })
                {
                    ink++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
        Assert.True(ink > 220, $"the Chinese line should be drawn in glyphs; found {ink} dark pixels");
        Assert.True(right - left > 80, $"the Chinese line should span about 110 pixels; it spans {right - left}");
    }
}

/// <summary>A window test that also needs a font for Chinese, Japanese and Korean installed (on Debian "fonts-droid-fallback").</summary>
public sealed class CjkFontWindowFactAttribute : FactAttribute
{
    private static readonly string[] Fonts =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts-droid-fallback/truetype/DroidSansFallback.ttf",
        "/usr/share/fonts/truetype/arphic-gkai00mp/gkai00mp.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansSC-Regular.otf",
    ];

    public CjkFontWindowFactAttribute()
    {
        if (DesktopProcess.SkipReason is { } reason) Skip = reason;
        else if (!Fonts.Any(File.Exists)) Skip = "No font for Chinese text is installed (on Debian: apt-get install fonts-droid-fallback).";
    }
}
