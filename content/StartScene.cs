/*
 * Sets up a small static 3D scene in code: ambient light and fog, a camera, a sun, three meshes
 * and a title. Build writes the global render settings first and then creates the objects in the
 * given world, with AddMesh turning each mesh into an object with its own material. The carpet's
 * texture is computed pixel by pixel in CarpetStripes.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Content;

/// <summary>The first scene: a lit shop corner with a rolled carpet and a crate, and the title line.</summary>
public static class StartScene
{
    /// <summary>
    /// Used for both the camera background and the fog, so the floor's far edge fades into the sky
    /// without a visible border.
    /// </summary>
    public static readonly Color Sky = new(0.96f, 0.90f, 0.80f, 1f);
    public static readonly Color Floor = new(0.62f, 0.42f, 0.26f, 1f);
    public static readonly Color CarpetRed = new(0.70f, 0.16f, 0.20f, 1f);
    public static readonly Color Crate = new(0.24f, 0.55f, 0.55f, 1f);

    public static void Build() => Build(World.Current);

    public static void Build(World world)
    {
        // These settings are static, so they apply whichever world is passed in.
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.62f, 0.60f, 0.58f, 1f);
        RenderSettings.ambientEquatorColor = new Color(0.46f, 0.42f, 0.38f, 1f);
        RenderSettings.ambientGroundColor = new Color(0.30f, 0.24f, 0.20f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = Sky;
        RenderSettings.fogStartDistance = 9f;
        RenderSettings.fogEndDistance = 30f;

        var cameraObject = new SceneObject(world, "Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Sky;
        camera.fieldOfView = 40f;
        cameraObject.transform.position = new Vector3(0f, 5.5f, -10f);
        cameraObject.transform.LookAt(new Vector3(0f, 0.2f, 0.6f));

        var sun = new SceneObject(world, "Sun").AddComponent<Light>();
        sun.color = new Color(1f, 0.95f, 0.86f, 1f);
        sun.intensity = 0.9f;
        // The call takes radians in the order yaw, pitch, roll; the factors convert 35 and 50
        // degrees.
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 180f * 35f, MathF.PI / 180f * 50f, 0f);

        AddMesh(world, "Floor", MeshBuilder.CreatePlane(14f, 14f, 4, 4), Floor, Vector3.Zero, Quaternion.Identity);

        // White leaves the stripe texture untinted. The roll of a quarter turn lays the cylinder
        // on its side, and a height of 0.42, equal to its radius, rests it on the floor.
        var carpet = AddMesh(world, "Rolled Carpet", MeshBuilder.CreateCylinder(0.42f, 2.8f, 32), Color.white,
            new Vector3(-0.35f, 0.42f, 0.9f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 180f * 20f, 0f, MathF.PI / 2f));
        // Affects the carpet alone, because AddMesh creates a new material on each call.
        carpet.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = CarpetStripes(128, 64);

        // Half the box's height, 0.5, puts its underside on the floor.
        AddMesh(world, "Crate", MeshBuilder.CreateBox(new Vector3(1f, 1f, 1f)), Crate,
            new Vector3(0.9f, 0.5f, -0.9f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 180f * -25f, 0f, 0f));

        var title = new SceneObject(world, "Title").AddComponent<TitleText>();
        title.text = "CarpetShop";
    }

    private static SceneObject AddMesh(World world, string name, Mesh mesh, Color color, Vector3 position, Quaternion rotation)
    {
        var o = new SceneObject(world, name);
        o.transform.SetPositionAndRotation(position, rotation);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = name, color = color };
        return o;
    }

    /// <summary>Red carpet with cream and gold bands around the roll.</summary>
    public static Texture CarpetStripes(int width, int height)
    {
        var t = new Texture(width, height) { name = "CarpetStripes", wrapMode = TextureWrapMode.Repeat };
        var red = (Color32)CarpetRed;
        var cream = new Color32(240, 222, 190, 255);
        var gold = new Color32(214, 160, 60, 255);
        var px = t.Pixels;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Divides the height into 16 bands by integer division. At height 64 a band is 4
                // rows: rows 8 to 11 are cream and 12 to 15 gold, mirrored by gold at 48 to 51 and
                // cream at 52 to 55.
                int band = y * 16 / height;
                px[y * width + x] = band is 2 or 13 ? cream : band is 3 or 12 ? gold : red;
            }
        // The pixels were written directly into the array, so the texture has to be told that they
        // changed.
        t.MarkAllDirty();
        return t;
    }
}
