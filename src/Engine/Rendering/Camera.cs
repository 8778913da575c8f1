namespace Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>A view into the scene: perspective or orthographic, drawn in depth order.</summary>
public sealed class Camera : Behaviour
{
    // Room for every camera a scene switches on and off (the screenshot camera every 15 s) from the start.
    private static readonly List<Camera> s_all = new(16);

    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 1000f;
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;
    public float depth { get; set; }
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.53f, 0.74f, 0.92f, 1f);
    public int cullingMask { get; set; } = -1;
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Normalised viewport rectangle on the target.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    public int pixelWidth => targetTexture?.width ?? Math.Max(1, (int)(Screen.width * rect.width));
    public int pixelHeight => targetTexture?.height ?? Math.Max(1, (int)(Screen.height * rect.height));
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in s_all)
            {
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> allCameras => s_all;

    protected override void OnEnable()
    {
        s_all.Add(this);
        RenderingSystem.Ensure();
    }

    /// <summary>This frame's matrices and view volume.</summary>
    public CameraView GetView() => new(transform.position, transform.rotation, projectionMatrix);
    protected override void OnDisable() => s_all.Remove(this);

    /// <summary>World to view: the camera looks along its +z.</summary>
    public Matrix4x4 worldToCameraMatrix => transform.worldToLocalMatrix;

    /// <summary>View to clip, with depth in [-1, 1] and +z of view space mapping forward (left-handed).</summary>
    public Matrix4x4 projectionMatrix => ProjectionWithFar(farClipPlane);

    /// <summary>The projection with another far plane (the sky's background reaches past the camera's).</summary>
    public Matrix4x4 ProjectionWithFar(float far)
    {
        float n = nearClipPlane, f = far;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>Screen point (pixels, origin bottom-left) with z = distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * pixelWidth + rect.x * Screen.width, vp.Y * pixelHeight + rect.y * Screen.height, vp.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float d = viewport.Z;
        Vector3 local;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            local = new Vector3((viewport.X * 2f - 1f) * w, (viewport.Y * 2f - 1f) * h, d);
        }
        else
        {
            float th = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
            local = new Vector3((viewport.X * 2f - 1f) * th * aspect * d, (viewport.Y * 2f - 1f) * th * d, d);
        }
        return transform.TransformPoint(local);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new((screen.X - rect.x * Screen.width) / pixelWidth, (screen.Y - rect.y * Screen.height) / pixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 vp) =>
        new(vp.X * pixelWidth + rect.x * Screen.width, vp.Y * pixelHeight + rect.y * Screen.height, vp.Z);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var (origin, dir) = GetView().ViewportRay(new Vector2(viewport.X, viewport.Y));
        return new Ray(origin, dir);
    }

    /// <summary>Picking ray through a screen pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));
}
