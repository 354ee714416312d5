using System.Numerics;
using Platform.Math;
using Platform.Scene;

namespace Platform.Rendering;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// Looks along its transform's +Z (left-handed, Y up). Screen points are in pixels from the bottom-left of
/// the target (the game area, or the render texture), with z the distance in front of the camera in
/// world units. Cameras draw in order of <see cref="depth"/>, lowest first.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public bool orthographic;
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    /// <summary>Bit per layer; objects on layers outside the mask are not drawn.</summary>
    public int cullingMask = -1;
    /// <summary>The viewport in normalised coordinates of the target (0..1, from the bottom-left).</summary>
    public Rect rect = new(0, 0, 1, 1);
    public RenderTexture? targetTexture;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var world = Platform.Core.Engine.Current?.World;
            if (world is null) return null;
            var items = world.Registry<Camera>().Items;
            for (int i = 0; i < items.Count; i++)
                if (items[i].CompareTag(MainCameraTag)) return items[i];
            return null;
        }
    }

    public static int allCamerasCount => World.Current.Registry<Camera>().Count;

    /// <summary>The enabled cameras, lowest depth first (a new array).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var list = new List<Camera>();
            GetAllCameras(list);
            return list.ToArray();
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras by depth (stable for equal depths); no allocation once it is big enough.</summary>
    public static int GetAllCameras(List<Camera> into)
    {
        into.Clear();
        var items = World.Current.Registry<Camera>().Items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            int at = into.Count;
            while (at > 0 && into[at - 1].depth > c.depth) at--;
            into.Insert(at, c);
        }
        return into.Count;
    }

    public int targetWidth => targetTexture?.width ?? Screen.width;
    public int targetHeight => targetTexture?.height ?? Screen.height;

    /// <summary>The viewport in target pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            float w = targetWidth, h = targetHeight;
            float x0 = System.Math.Clamp(rect.xMin, 0, 1) * w, y0 = System.Math.Clamp(rect.yMin, 0, 1) * h;
            float x1 = System.Math.Clamp(rect.xMax, 0, 1) * w, y1 = System.Math.Clamp(rect.yMax, 0, 1) * h;
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
        set
        {
            float w = targetWidth, h = targetHeight;
            rect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
    }

    /// <summary>The colour this camera clears to (sky colour for <see cref="CameraClearFlags.Skybox"/>).</summary>
    public Color EffectiveClearColor => clearFlags == CameraClearFlags.Skybox ? RenderSettings.CurrentSkyColor : backgroundColor;

    public bool IsLayerVisible(int layer) => (uint)layer < 32 && (cullingMask & (1 << layer)) != 0;

    /// <summary>Camera space (x right, y up, z forward) to world; scale of the transform is ignored.</summary>
    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    public Matrix4x4 worldToCameraMatrix => Matrix4x4.Invert(cameraToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Camera space to clip space (OpenGL depth range, row vectors: clip = v * M, w = depth for perspective).</summary>
    public Matrix4x4 projectionMatrix => Projection(aspect);

    public Matrix4x4 Projection(float aspectRatio)
    {
        float n = nearClipPlane, f = farClipPlane;
        if (orthographic)
        {
            float hy = orthographicSize, hx = orthographicSize * aspectRatio;
            return new Matrix4x4(
                1f / hx, 0, 0, 0,
                0, 1f / hy, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            t / aspectRatio, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1), projectionMatrix);
        float w = System.Math.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (screen.X - r.x) / r.width : 0, r.height > 0 ? (screen.Y - r.y) / r.height : 0, screen.Z);
    }

    /// <summary>The world point at viewport (x, y) and <c>z</c> world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Vector3.Transform(ViewportToCamera(viewport), cameraToWorldMatrix);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var toWorld = cameraToWorldMatrix;
        var near = ViewportToCamera(viewport with { Z = nearClipPlane });
        var far = ViewportToCamera(viewport with { Z = nearClipPlane + 1f });
        var origin = Vector3.Transform(near, toWorld);
        var direction = Vector3.TransformNormal(far - near, toWorld);
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    private Vector3 ViewportToCamera(Vector3 viewport)
    {
        float nx = viewport.X * 2 - 1, ny = viewport.Y * 2 - 1, z = viewport.Z;
        if (orthographic) return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Vector3(nx * z * tanHalf * aspect, ny * z * tanHalf, z);
    }

    /// <summary>Copies every camera setting of <paramref name="other"/>, and its world placement and layer.</summary>
    public void CopyFrom(Camera other)
    {
        fieldOfView = other.fieldOfView;
        orthographic = other.orthographic;
        orthographicSize = other.orthographicSize;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        depth = other.depth;
        clearFlags = other.clearFlags;
        backgroundColor = other.backgroundColor;
        cullingMask = other.cullingMask;
        rect = other.rect;
        targetTexture = other.targetTexture;
        transform.SetPositionAndRotation(other.transform.position, other.transform.rotation);
        sceneObject.layer = other.sceneObject.layer;
    }

    /// <summary>Draws one frame of this camera into its target now, also when the camera is disabled.</summary>
    public void Render() => RenderingSystem.Current.Backend.RenderCamera(this);

    protected internal override void OnEnable() => world.Registry<Camera>().Add(this);
    protected internal override void OnDisable() => world.Registry<Camera>().Remove(this);
}
