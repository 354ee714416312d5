/*
 * Fills the current world with one test scene and then leaves it to run by itself. Build runs
 * once: it sets the light and fog, makes the objects through Mesh, and hands shared textures to
 * the parts that use them. After that Spins and PaintsTexture change the scene in their Update,
 * and Overlay adds the 2D panel in Draw. Two links carry the data: the checker texture is both the
 * floor's picture and the target of PaintsTexture, and the render texture is filled by the top
 * camera and read by Overlay.
 */
using System.Numerics;
using Platform.Math;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scene;
using Color = Platform.Math.Color;

namespace Desktop.Demos;

/// <summary>
/// Everything the renderer draws in one screen: lit primitives on a textured floor whose texture changes
/// every frame, a blended sprite, particles, a world label, a camera drawing into a render texture that
/// the 2D list shows, an orthographic overlay camera in a corner, and clipped 2D text with symbols.
/// </summary>
public static class RenderDemo
{
    [DemoScene("render")]
    public static void Build()
    {
        var world = World.Current;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.55f, 0.58f, 0.66f);
        RenderSettings.ambientEquatorColor = new Color(0.40f, 0.40f, 0.42f);
        RenderSettings.ambientGroundColor = new Color(0.25f, 0.22f, 0.20f);
        RenderSettings.skyboxColor = new Color(0.55f, 0.72f, 0.90f);
        RenderSettings.fog = true;
        // Same colour as the skybox, so distant surfaces fade into the sky instead of standing out
        // against it.
        RenderSettings.fogColor = new Color(0.55f, 0.72f, 0.90f);
        RenderSettings.fogStartDistance = 8;
        RenderSettings.fogEndDistance = 25;

        var main = new SceneObject(world, "Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.clearFlags = CameraClearFlags.Skybox;
        main.fieldOfView = 55;
        main.transform.position = new Vector3(0, 4, -8);
        main.transform.LookAt(new Vector3(0, 0.8f, 0));

        var sun = new SceneObject(world, "Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0);
        sun.intensity = 1f;

        var checker = new Texture(64, 64) { name = "Checker", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Repeat };
        // The whole texture has to be filled here, because PaintsTexture later repaints just the
        // squares it has touched.
        Checker(checker, new RectInt(0, 0, 64, 64));
        var floor = Mesh(world, "Floor", MeshBuilder.CreateGrid(12, 12, 8, 8), Color.white, Vector3.Zero);
        // Mesh makes a new material on each call, so changing it here, and for the glass and the
        // strip below, affects that one object.
        floor.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = checker;
        floor.AddComponent<PaintsTexture>().texture = checker;

        Mesh(world, "Sphere", MeshBuilder.CreateSphere(0.7f), new Color(0.85f, 0.25f, 0.25f), new Vector3(-2, 0.7f, 0));
        Mesh(world, "Capsule", MeshBuilder.CreateCapsule(0.4f, 1.8f), new Color(0.25f, 0.6f, 0.85f), new Vector3(-0.6f, 0.9f, 1.2f));
        Mesh(world, "Cylinder", MeshBuilder.CreateCylinder(0.5f, 1.2f), new Color(0.95f, 0.75f, 0.25f), new Vector3(0.8f, 0.6f, 0.2f));
        var box = Mesh(world, "Box", MeshBuilder.CreateBox(1f), new Color(0.3f, 0.75f, 0.45f), new Vector3(2.2f, 0.5f, -0.5f));
        box.AddComponent<Spins>();
        var glass = Mesh(world, "Glass", MeshBuilder.CreateBox(new Vector3(1.4f, 1.4f, 0.1f)), new Color(0.6f, 0.9f, 1f, 0.45f), new Vector3(0.2f, 0.9f, -2f));
        glass.GetComponent<MeshRenderer>()!.sharedMaterial!.transparent = true;

        var strip = MeshBuilder.CreatePlane(3f, 0.6f, 6, 1);
        // One colour per vertex, taken from u along the strip: u = 0 gives (255, 255, 0), u = 0.5
        // gives (127, 0, 127) and u = 1 gives (0, 255, 255).
        var colours = new Color32[strip.vertexCount];
        for (int i = 0; i < colours.Length; i++)
        {
            float u = strip.uv[i].X;
            colours[i] = new Color32((byte)(255 * (1 - u)), (byte)(255 * MathF.Abs(0.5f - u) * 2), (byte)(255 * u), 255);
        }
        strip.colors32 = colours;
        // Lifted 0.02 above the floor's height of 0 so that the two surfaces do not coincide.
        var rainbow = Mesh(world, "Vertex Colours", strip, Color.white, new Vector3(-0.8f, 0.02f, -3.2f));
        rainbow.GetComponent<MeshRenderer>()!.sharedMaterial!.shader = "Unlit";

        var dot = new Texture(32, 32) { name = "Dot" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Distance from the centre, where 1 is the edge of the circle. Alpha is full up to
                // about d = 0.17, some 153 at 0.5 and 0 at 1; in the corners d is about 1.37 and
                // the term goes negative, so the clamp keeps it within a byte.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16, 16)) / 16f;
                dot.Pixels[y * 32 + x] = new Color32(255, 255, 255, (byte)(255 * System.Math.Clamp(1.2f - d * 1.2f, 0, 1)));
            }
        dot.MarkAllDirty();
        var spriteObject = new SceneObject(world, "Sprite");
        spriteObject.transform.position = new Vector3(-2.4f, 2.4f, 1f);
        var sprite = spriteObject.AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Create(dot, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), pixelsPerUnit: 24);
        sprite.color = new Color(1f, 0.5f, 0.9f, 0.8f);

        var sparks = new SceneObject(world, "Sparks").AddComponent<ParticleSystem>();
        // Just above the cylinder, whose top is at 0.6 + 1.2 / 2 = 1.2. The pitch of minus a
        // quarter turn points local +Z upwards.
        sparks.transform.position = new Vector3(0.8f, 1.25f, 0.2f);
        sparks.transform.rotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0);
        sparks.particleTexture = dot;
        sparks.startLifetime = new MinMaxFloat(0.8f, 1.4f);
        sparks.startSpeed = new MinMaxFloat(1.5f, 2.5f);
        sparks.startSize = new MinMaxFloat(0.15f, 0.3f);
        sparks.startColor = new MinMaxColor(new Color(1f, 0.85f, 0.3f, 0.9f), new Color(0.6f, 0.9f, 0.3f, 0.9f));
        sparks.gravityModifier = 0.4f;
        sparks.simulationSpace = ParticleSimulationSpace.World;
        sparks.shape.radius = 0.2f;
        // With lifetimes of 0.8 to 1.4 seconds, 40 a second keeps roughly 32 to 56 particles
        // alive.
        sparks.emission.rateOverTime = 40f;
        sparks.prewarm = true;

        var label = new SceneObject(world, "Label").AddComponent<WorldText>();
        label.text = "Sphere";
        label.characterSize = 0.35f;
        label.color = new Color(0.15f, 0.15f, 0.2f);
        label.transform.position = new Vector3(-2, 1.8f, 0);

        var mirrorTarget = new RenderTexture(256, 256);
        var topView = new SceneObject(world, "Top Camera").AddComponent<Camera>();
        topView.targetTexture = mirrorTarget;
        topView.clearFlags = CameraClearFlags.SolidColor;
        topView.backgroundColor = new Color(0.15f, 0.15f, 0.2f);
        topView.transform.position = new Vector3(0, 9, 0);
        // A quarter turn of pitch, opposite in sign to the sparks', points +Z straight down at the
        // floor.
        topView.transform.rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);

        var corner = new SceneObject(world, "Corner Camera").AddComponent<Camera>();
        corner.orthographic = true;
        corner.orthographicSize = 1.6f;
        corner.depth = 1;
        // Clearing depth alone keeps the main camera's picture behind this view, which relies on
        // drawing after it; that is what the depth of 1 is for.
        corner.clearFlags = CameraClearFlags.Depth;
        corner.rect = new Rect(0.62f, 0.02f, 0.36f, 0.2f);
        corner.transform.position = new Vector3(0, 0.8f, -6);

        new SceneObject(world, "Overlay").AddComponent<Overlay>().picture = mirrorTarget;
    }

    /// <summary>
    /// Builds an object with its own "Lit" material; callers that need another shader, a texture or
    /// transparency change that material afterwards.
    /// </summary>
    private static SceneObject Mesh(World world, string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = new SceneObject(world, name);
        o.transform.position = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = name, color = color };
        return o;
    }

    private sealed class Spins : Behaviour
    {
        /// <summary>
        /// Scaled by the frame time, so the speed does not depend on the frame rate.
        /// </summary>
        protected internal override void Update() => transform.Rotate(new Vector3(0, 45f * Platform.Core.Time.deltaTime, 0));
    }

    /// <summary>Moves a small square over the floor texture: only the two areas it leaves and enters are sent to the GPU.</summary>
    private sealed class PaintsTexture : Behaviour
    {
        public Texture? texture;
        private int _frame;
        private RectInt _last;

        protected internal override void Update()
        {
            if (texture is null) return;
            // Restores the checks under the previous square first: the squares overlap, so doing
            // it after painting would wipe part of the new one. On the first frame the area is
            // empty and nothing is restored.
            if (!_last.IsEmpty) Checker(texture, _last);
            // x goes 0, 2, up to 54 and restarts at frame 28; y stays within 18 to 38. The 8-pixel
            // square therefore ends by 62 and 46, inside the 64-pixel texture.
            int x = (_frame * 2) % 56, y = 28 + (int)(10 * MathF.Sin(_frame * 0.1f));
            _last = new RectInt(x, y, 8, 8);
            for (int j = 0; j < 8; j++)
                for (int i = 0; i < 8; i++)
                    texture.Pixels[(y + j) * texture.width + x + i] = new Color32(200, 60, 160, 255);
            texture.MarkDirty(_last);
            _frame++;
        }
    }

    /// <summary>
    /// Cells come from absolute pixel positions, so a partial repaint matches the full pattern: (8,
    /// 0) gives 1 + 0, odd and dark, while (8, 8) gives 2, even and light. The area must lie inside
    /// the texture, as nothing is clipped here.
    /// </summary>
    private static void Checker(Texture t, RectInt area)
    {
        for (int y = area.y; y < area.yMax; y++)
            for (int x = area.x; x < area.xMax; x++)
                t.Pixels[y * t.width + x] = ((x / 8 + y / 8) & 1) == 0 ? new Color32(230, 230, 225, 255) : new Color32(120, 125, 135, 255);
        t.MarkDirty(area);
    }

    private sealed class Overlay : DrawListOverlay
    {
        public RenderTexture? picture;

        protected override void Draw(DrawList2D list)
        {
            // Sizes are written for a screen 960 high and scaled from there. y grows upwards, so
            // text lines count down from yMax.
            float s = Screen.height / 960f;
            var panel = new Rect(16 * s, Screen.height - 250 * s, 260 * s, 230 * s);
            list.AddQuad(panel, new Color32(255, 255, 255, 210));
            // Pushed after the background quad and popped before the picture, so it cuts the text
            // alone, 8 units in from each side.
            list.PushClip(new Rect(panel.x + 8 * s, panel.y, panel.width - 16 * s, panel.height));
            list.AddText("Renderer demo", new Vector2(panel.x + 12 * s, panel.yMax - 10 * s), 30 * s, FontStyle.Bold, new Color32(40, 40, 60, 255));
            list.AddText("☀ sun  ↑ up  ↓ down  ★ star", new Vector2(panel.x + 12 * s, panel.yMax - 52 * s), 20 * s, FontStyle.Normal, new Color32(40, 40, 60, 255));
            list.AddText("This line is clipped by the panel's edge on the right", new Vector2(panel.x + 12 * s, panel.yMax - 84 * s), 20 * s, FontStyle.Normal, new Color32(150, 40, 40, 255));
            // The added offset puts this line at x = 140, 8 units right of the picture, which ends
            // at 12 + 120 = 132.
            list.AddText("地毯店 · カーペット · 카펫", new Vector2(panel.x + 12 * s, panel.yMax - 116 * s) + new Vector2(128 * s, -16 * s), 18 * s, FontStyle.Normal, new Color32(40, 40, 60, 255));
            list.PopClip();
            if (picture is not null)
                list.AddQuad(new Rect(panel.x + 12 * s, panel.y + 10 * s, 120 * s, 120 * s), new Color32(255, 255, 255, 255), picture);
        }
    }
}
