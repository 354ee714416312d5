namespace Platform.Physics;

/// <summary>Layer names and bit masks (32 layers). Layers 0..5 are built in; content may name the rest.</summary>
public static class LayerMask
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << 2);
    private static readonly string[] Names = new string[32];

    static LayerMask() => ResetNames();

    /// <summary>Forgets the names content gave (layers 6 to 31); the headless host calls it between tests.</summary>
    internal static void ResetNames()
    {
        lock (Names)
        {
            Array.Clear(Names);
            Names[0] = "Default";
            Names[1] = "TransparentFX";
            Names[2] = "Ignore Raycast";
            Names[4] = "Water";
            Names[5] = "UI";
        }
    }

    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 6 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers 6 to 31 can be named.");
        lock (Names) Names[layer] = name;
    }

    public static int NameToLayer(string name)
    {
        lock (Names)
            for (int i = 0; i < Names.Length; i++)
                if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
