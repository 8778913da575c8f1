namespace Engine;

/// <summary>
/// Camera matrices for the engine's left-handed space (+z forward, y up). Matrices use the
/// System.Numerics row-vector convention (v * M). Clip space is OpenGL's: x, y and z in [-1, 1]
/// after the divide, z = -1 on the near plane.
/// </summary>
public static class Projection
{
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-5f);
        far = MathF.Max(far, near * 1.0001f);
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 0.01f, 179f) * MathF.PI / 360f);
        aspect = aspect > 0f ? aspect : 1f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary><paramref name="size"/> is half the view's height in world units.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        size = MathF.Max(size, 1e-5f);
        aspect = aspect > 0f ? aspect : 1f;
        if (far <= near) far = near + 1e-3f;
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>World to camera: the inverse of the camera's placement (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));
}

/// <summary>Six inward-facing planes of a view volume, for culling bounding boxes.</summary>
public struct Frustum
{
    // Each plane is (normal.xyz, d) with dot(normal, p) + d >= 0 inside.
    private Vector4 _l, _r, _b, _t, _n, _f;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Columns of the row-vector matrix give the clip coordinates (Gribb and Hartmann).
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _l = Norm(c3 + c0), _r = Norm(c3 - c0),
            _b = Norm(c3 + c1), _t = Norm(c3 - c1),
            _n = Norm(c3 + c2), _f = Norm(c3 - c2),
        };
    }

    private static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0f ? p / l : p;
    }

    /// <summary>True when the box touches or lies inside the volume.</summary>
    public readonly bool Intersects(Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        return Inside(_l, c, e) && Inside(_r, c, e) && Inside(_b, c, e) && Inside(_t, c, e) && Inside(_n, c, e) && Inside(_f, c, e);
    }

    public readonly bool Intersects(Bounds b) => Intersects(b.min, b.max);

    /// <summary>True when the box lies within the four side planes, however far away (the sky's background).</summary>
    public readonly bool IntersectsSides(Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        return Inside(_l, c, e) && Inside(_r, c, e) && Inside(_b, c, e) && Inside(_t, c, e);
    }

    public readonly bool Contains(Vector3 p) => Intersects(p, p);

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + r >= 0f;
    }
}
