using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using General.Gallery;
using MiniGameSystem.GameData;
using Platform.Math;
using Platform.Rendering;

namespace Benchmarks;

/// <summary>
/// Writes a data folder whose album holds N cards, for measuring the game with a big album: the preferences of a
/// shop that has served N customers, or SERVED when given (the day, the customer index and the gallery record),
/// the customer order that takes them (the built-in order repeated, when it holds fewer) and N photo files in the
/// game's format. SERVED above N makes the same shop with a smaller (or empty) album, the yardstick of a big one. The photo is made once (a carpet photo of the window's size, about as large as a real one)
/// and the other slots are hard links to it where the file system allows, copies elsewhere.
/// </summary>
public static class SeedAlbum
{
    public const int MaxCards = 1000;

    public static int Run(string[] args)
    {
        int served = 0;
        if (args.Length is not (2 or 3) || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0 || n > MaxCards
            || (args.Length == 3 && (!int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out served) || served < n || served > MaxCards)))
        {
            Console.Error.WriteLine($"usage: seed-album DATA_DIR N [SERVED]   (N cards from 0 to {MaxCards}; SERVED customers, N by default, at least N)");
            return 2;
        }
        if (args.Length == 2) served = n;
        string folder = Path.GetFullPath(args[0]);
        if (File.Exists(folder) || (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any()))
        {
            // Never over a player's saves: the folder must be new or empty.
            Console.Error.WriteLine($"seed-album: '{folder}' exists and is not an empty folder.");
            return 2;
        }
        Directory.CreateDirectory(folder);

        var order = GameConfig.ParseAndGetLevels(GameConfig.DefaultCustomerOrder);
        int length = System.Math.Max(served, order.Count);
        var ids = new List<int>(length);
        for (int i = 0; ids.Count < length; i++) ids.Add(order[i % order.Count]);

        var save = new GallerySave();
        for (int i = 0; i < n; i++)
        {
            save.cards.Add(new GalleryCardData
            {
                Name = "Customer " + (i + 1).ToString(CultureInfo.InvariantCulture),
                GoodComment = "Like new again, thank you!",
                BadComment = "Still a bit grubby here and there.",
                Rating = 2.5f + i % 6 * 0.5f,
                ID = ids[i],
                Slot = i,
            });
        }
        var values = new JsonObject
        {
            ["CustomerLevelIndex"] = Int(served),
            ["Day"] = Int(served),
            ["GallerySave"] = new JsonObject { ["type"] = "string", ["value"] = JsonSerializer.Serialize(save, new JsonSerializerOptions { IncludeFields = true }) },
        };
        File.WriteAllText(Path.Combine(folder, "prefs.json"), new JsonObject { ["version"] = 1, ["values"] = values }.ToJsonString(), new UTF8Encoding(false));
        if (served > order.Count)
        {
            string text = "\"" + string.Join(",", ids.Take(served)) + "\"";
            File.WriteAllText(Path.Combine(folder, "remote-config.json"), new JsonObject { ["CustomerOrder"] = text }.ToJsonString(), new UTF8Encoding(false));
        }
        if (n == 0) return 0;

        string first = Path.Combine(folder, "0screenshot.txt");
        var photo = Photo(540, 960);
        string json = "{\"x\":" + photo.width.ToString(CultureInfo.InvariantCulture) + ",\"y\":" + photo.height.ToString(CultureInfo.InvariantCulture)
            + ",\"bytes\":\"" + Convert.ToBase64String(ImageCodec.EncodePng(photo)) + "\"}";
        File.WriteAllText(first, json, new UTF8Encoding(false));
        for (int i = 1; i < n; i++)
        {
            string slot = Path.Combine(folder, i.ToString(CultureInfo.InvariantCulture) + "screenshot.txt");
            if (!OperatingSystem.IsWindows() && link(first, slot) == 0) continue;
            File.Copy(first, slot);
        }
        Console.WriteLine($"{folder}: {n} cards, photo {photo.width}x{photo.height}, {new FileInfo(first).Length} bytes a file");
        return 0;
    }

    private static JsonObject Int(int v) => new() { ["type"] = "int", ["value"] = v };

    /// <summary>A carpet on a wooden floor with a little grain, so that it packs about as well as a real photo.</summary>
    private static Texture Photo(int w, int h)
    {
        var t = new Texture(w, h, TextureFormat.RGB24) { name = "Seed Photo" };
        var px = t.Pixels;
        var random = new Random(27);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool carpet = x > w / 8 && x < w * 7 / 8 && y > h / 6 && y < h * 5 / 6;
                int r, g, b;
                if (carpet)
                {
                    bool band = ((x / 24) + (y / 24)) % 3 == 0 || System.Math.Abs(x - w / 2) + System.Math.Abs(y - h / 2) % 90 < 8;
                    (r, g, b) = band ? (224, 170, 60) : (168, 36, 42);
                }
                else (r, g, b) = (150 + (x / 40 % 2) * 14, 104, 64);
                int grain = random.Next(-1, 2) * 2;
                px[y * w + x] = new Color32((byte)System.Math.Clamp(r + grain, 0, 255), (byte)System.Math.Clamp(g + grain, 0, 255), (byte)System.Math.Clamp(b + grain, 0, 255), 255);
            }
        t.MarkAllDirty();
        return t;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string created);
}
