/*
 * Pairs tool and hat names with colours and turns each pair into a badge sprite that carries the
 * item's name.
 */
using Platform.Math;
using Platform.Rendering;

namespace Content.MicroGames;

/// <summary>Item pictures of the stage's rewarded tools and of the character's hats.</summary>
public static partial class MicroGameContent
{
    public static readonly string[] ToolNames = ["Golden Brush", "Turbo Squeegee", "Steam Jet"];
    public static readonly string[] HatNames = ["Baseball Cap", "Bandana", "Crown"];

    public static List<Sprite> ToolPictures() => Pictures(ToolNames, [Gold, Rgb(80, 170, 230), Rgb(120, 210, 200)]);

    public static List<Sprite> HatPictures() => Pictures(HatNames, [Rgb(60, 110, 220), Coral, Gold]);

    /// <summary>
    /// Needs at least as many colours as names, since both are read by the same index.
    /// </summary>
    private static List<Sprite> Pictures(string[] names, Color[] colors)
    {
        var list = new List<Sprite>();
        for (int i = 0; i < names.Length; i++)
        {
            // 0, 1, 2 become 1, 3, 5: odd numbers make Badge draw shields.
            var s = Badge(i * 2 + 1, colors[i]);
            s.name = names[i];
            list.Add(s);
        }
        return list;
    }
}
