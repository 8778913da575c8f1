namespace Engine;

/// <summary>The matrices and volume of one camera for one frame.</summary>
public readonly struct CameraView
{
    public readonly Matrix4x4 view;
    public readonly Matrix4x4 projection;
    public readonly Matrix4x4 viewProjection;
    public readonly Frustum frustum;
    public readonly Vector3 position;
    public readonly Vector3 forward;
    public readonly Vector3 right;
    public readonly Vector3 up;

    public CameraView(Vector3 position, Quaternion rotation, in Matrix4x4 projection)
    {
        this.position = position;
        rotation = Quaternion.Normalize(rotation);
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        view = Projection.View(position, rotation);
        this.projection = projection;
        viewProjection = view * projection;
        frustum = Frustum.FromViewProjection(viewProjection);
    }

    /// <summary>The world box around a local box carried by a matrix (every corner inside it).</summary>
    public static (Vector3 min, Vector3 max) TransformBox(Vector3 min, Vector3 max, in Matrix4x4 m)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        var wc = Vector3.Transform(c, m);
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return (wc - we, wc + we);
    }

    /// <summary>World point to viewport (0..1 from the bottom-left) with z = distance in front of the camera.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float depth = Vector3.Dot(world - position, forward);
        if (MathF.Abs(clip.W) < 1e-7f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3((clip.X / clip.W + 1f) * 0.5f, (clip.Y / clip.W + 1f) * 0.5f, depth);
    }

    /// <summary>Viewport point (z = distance in front of the camera) to world.</summary>
    public Vector3 ViewportToWorld(Vector3 vp)
    {
        var (origin, dir) = ViewportRay(new Vector2(vp.X, vp.Y));
        // The ray's direction has unit length; step along it until z in front is reached.
        float along = Vector3.Dot(dir, forward);
        return origin + dir * ((vp.Z - Vector3.Dot(origin - position, forward)) / MathF.Max(along, 1e-6f));
    }

    /// <summary>The ray from the near plane through a viewport point (unit direction).</summary>
    public (Vector3 origin, Vector3 direction) ViewportRay(Vector2 vp)
    {
        Matrix4x4.Invert(viewProjection, out var inv);
        float x = vp.X * 2f - 1f, y = vp.Y * 2f - 1f;
        var n = Vector4.Transform(new Vector4(x, y, -1f, 1f), inv);
        var f = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
        var near = new Vector3(n.X, n.Y, n.Z) / n.W;
        var far = new Vector3(f.X, f.Y, f.Z) / f.W;
        var d = far - near;
        return (near, d.LengthSquared() > 0f ? Vector3.Normalize(d) : forward);
    }
}
