/*
 * Reads a PNG under the size cap, decodes it and looks for a pixel unlike the first; the verdict
 * goes back through Program.Main as the exit code.
 */
using Platform.Rendering;

namespace Desktop;

/// <summary>"--check-png FILE": a quick verdict on a screenshot for scripts (0 good, 1 missing, unreadable or one colour).</summary>
public static class PngCheck
{
    public static int Run(string path)
    {
        if (!File.Exists(path)) { Console.Error.WriteLine($"check-png: '{path}' does not exist."); return 1; }
        Texture image;
        // InputFileException derives from IOException, so its catch must stay first for its own
        // message to be printed.
        try { image = ImageCodec.DecodePng(InputFile.Read(path, InputFile.PngLimit)); }
        catch (InputFileException e) { Console.Error.WriteLine($"check-png: {e.Message}"); return 1; }
        catch (Exception e) when (e is InvalidDataException or IOException) { Console.Error.WriteLine($"check-png: '{path}' is not a readable PNG: {e.Message}"); return 1; }
        var pixels = image.Pixels;
        int distinct = 0;
        var first = pixels[0];
        // Stops at the first differing pixel, so distinct ends as 0 or 1, not a count of colours.
        for (int i = 1; i < pixels.Length; i++)
            if (!pixels[i].Equals(first)) { distinct++; break; }
        if (distinct == 0) { Console.Error.WriteLine($"check-png: '{path}' ({image.width}x{image.height}) is a single colour {first}."); return 1; }
        Console.WriteLine($"check-png: '{path}' is {image.width}x{image.height} and has more than one colour.");
        return 0;
    }
}
