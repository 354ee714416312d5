using System.Numerics;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Assets;
using Platform.Math;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Content.Carpet;

/// <summary>What a collectible stage lays on the carpet.</summary>
public enum DustKind
{
    /// <summary>Loose specks, pulled by the vacuums.</summary>
    Specks,
    /// <summary>Loose specks that die once blown off the carpet (kill zones along its edges).</summary>
    BlownSpecks,
    /// <summary>Stuck gum blobs: no field moves them; flames and blades end them.</summary>
    Gum,
}

/// <summary>The carpet area a collectible template covers: a rectangle, or a round rug of diameter <see cref="Width"/>.</summary>
public readonly record struct DustArea(float Width, float Depth, bool Round = false)
{
    public static DustArea Classic => new(CarpetContent.CarpetWidth, CarpetContent.CarpetDepth);
}

public static partial class CarpetContent
{
    /// <summary>Dust specks that blowing off the Classic carpet ends.</summary>
    public const string BlownDustAddress = "Carpet/Dust/Blown";
    /// <summary>Gum blobs on the Classic carpet.</summary>
    public const string GumAddress = "Carpet/Gum";

    /// <summary>How far outside the carpet's edge a blown speck dies.</summary>
    public const float EdgeMargin = 0.1f;

    /// <summary>
    /// Registers a collectible template at <paramref name="address"/> (once: an address already registered
    /// keeps its template) for a carpet covering <paramref name="area"/>, under <paramref name="parent"/>
    /// (an inactive template root; by default one of its own, kept across scene loads).
    /// </summary>
    public static CollectibleCounterBehaviour RegisterDust(string address, DustArea area, DustKind kind, Transform? parent = null)
    {
        if (Assets.TryGet<CollectibleCounterBehaviour>(address, out var existing)) return existing;
        if (parent is null)
        {
            var root = new SceneObject("Dust Templates");
            root.world.DontDestroyOnLoad(root);
            root.SetActive(false);
            parent = root.transform;
        }
        var dust = BuildCollectible(parent, address, area, kind);
        Assets.Register(address, dust);
        return dust;
    }

    private static CollectibleCounterBehaviour BuildCollectible(Transform parent, string name, DustArea area, DustKind kind, int maxParticles = 500)
    {
        var o = Inactive(name, parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 1f;
        ps.startLifetime = 100000f;
        ps.startSpeed = 0f;
        ps.simulationSpace = ParticleSimulationSpace.Local;
        ps.emission.rateOverTime = 0f;
        ps.maxParticles = maxParticles;
        bool gum = kind == DustKind.Gum;
        if (gum)
        {
            ps.startSize = new MinMaxFloat(0.1f, 0.15f);
            ps.startColor = new MinMaxColor(new Color(1f, 0.62f, 0.78f), new Color(0.95f, 0.5f, 0.7f));
            ps.externalForces.enabled = false;
            ps.randomSeed = 7;
        }
        else
        {
            ps.startSize = new MinMaxFloat(0.05f, 0.09f);
            ps.startColor = new Color(0.55f, 0.5f, 0.45f, 1f);
            ps.drag = 3f;
        }
        float spread = 0.85f;
        if (area.Round)
        {
            // The circle shape lies in the local x-y plane: turned flat onto the carpet.
            ps.shape.shapeType = ParticleShapeType.Circle;
            ps.shape.radius = area.Width * 0.5f * spread;
            o.transform.localRotation = EulerMath.FromEuler(new Vector3(90f, 0f, 0f));
        }
        else
        {
            ps.shape.shapeType = ParticleShapeType.Box;
            ps.shape.boxSize = new Vector3(area.Width * spread, 0f, area.Depth * spread);
        }
        var material = new Material("Particle")
        {
            name = gum ? "Gum" : "Dust",
            transparent = true,
            mainTexture = gum ? GumTexture() : CarpetTextures.Blob("Carpet/DustPiece", 32),
        };
        ps.material = material;
        if (kind == DustKind.BlownSpecks) EdgeKillZones(o, area);
        var dust = o.AddComponent<CollectibleCounterBehaviour>();
        dust._dusts = ps;
        dust._dustMaterial = material;
        return dust;
    }

    /// <summary>Low trigger walls just outside the carpet's edge: a speck blown into one ends there.</summary>
    private static void EdgeKillZones(SceneObject dust, DustArea area)
    {
        const float height = 0.5f, thickness = 0.3f;
        bool round = area.Round;
        // For a round area the object is turned flat: place the walls in the carpet's terms.
        var unturn = Quaternion.Inverse(dust.transform.localRotation);
        Vector3 Local(Vector3 world) => Vector3.Transform(world, unturn);
        void Wall(string name, Vector3 centre, Vector3 size, float yaw)
        {
            var wall = Pivot(dust, name, Local(centre));
            wall.transform.localRotation = unturn * EulerMath.FromEuler(new Vector3(0f, yaw, 0f));
            var box = wall.AddComponent<BoxCollider>();
            box.size = size;
            box.isTrigger = true;
            wall.AddComponent<ParticleKillZone>();
        }
        if (round)
        {
            float r = area.Width * 0.5f + EdgeMargin + thickness * 0.5f;
            const int sides = 16;
            float side = 2f * r * MathF.Tan(MathF.PI / sides) + 0.05f;
            for (int i = 0; i < sides; i++)
            {
                float a = 2f * MathF.PI * i / sides;
                Wall("Edge " + i, new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r), new Vector3(side, height, thickness), a * Mathf.Rad2Deg);
            }
            return;
        }
        float hx = area.Width * 0.5f + EdgeMargin + thickness * 0.5f, hz = area.Depth * 0.5f + EdgeMargin + thickness * 0.5f;
        float spanX = area.Width + 2f * (EdgeMargin + thickness), spanZ = area.Depth + 2f * (EdgeMargin + thickness);
        Wall("Edge Left", new Vector3(-hx, 0f, 0f), new Vector3(thickness, height, spanZ), 0f);
        Wall("Edge Right", new Vector3(hx, 0f, 0f), new Vector3(thickness, height, spanZ), 0f);
        Wall("Edge Near", new Vector3(0f, 0f, -hz), new Vector3(spanX, height, thickness), 0f);
        Wall("Edge Far", new Vector3(0f, 0f, hz), new Vector3(spanX, height, thickness), 0f);
    }

    /// <summary>A chewed-gum blob: a lumpy disc, lighter at its top-left, a soft rim.</summary>
    private static Texture GumTexture()
    {
        const int size = 48;
        var tex = new Texture(size, size) { name = "Carpet/GumPiece" };
        var px = tex.Pixels;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
            float angle = MathF.Atan2(dy, dx);
            float edge = 0.86f + 0.07f * MathF.Sin(angle * 3f + 0.6f) + 0.04f * MathF.Sin(angle * 5f + 2.1f);
            float d = MathF.Sqrt(dx * dx + dy * dy) / edge;
            float a = Mathf.Clamp01((1f - d) * 8f);
            float light = 0.78f + 0.22f * Mathf.Clamp01(1f - MathF.Sqrt((dx + 0.35f) * (dx + 0.35f) + (dy - 0.35f) * (dy - 0.35f)) * 1.6f);
            float rim = d > 0.8f ? 0.85f : 1f;
            float shade = light * rim;
            px[y * size + x] = new Color(shade, shade, shade, a);
        }
        tex.MarkAllDirty();
        return tex;
    }
}
