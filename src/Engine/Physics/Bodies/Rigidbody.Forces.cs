namespace Engine;

public sealed partial class Rigidbody
{
    /// <summary>Adds a force in world axes; continuous modes act over the next fixed step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        if (!IsFinite(force)) { Log.Warning("AddForce needs a finite vector; ignored."); return; }
        switch (mode)
        {
            case ForceMode.Force: _force += force / _mass; break;
            case ForceMode.Acceleration: _force += force; break;
            case ForceMode.Impulse: _impulse += force / _mass; break;
            case ForceMode.VelocityChange: _impulse += force; break;
        }
        if (force != Vector3.Zero) WakeUp();
    }

    /// <summary>Stops the body: no velocity, no spin, no force waiting for the next step (a body put to use again).</summary>
    public void ResetMotion()
    {
        _velocity = _angularVelocity = Vector3.Zero;
        _force = _impulse = Vector3.Zero;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>
    /// Pushes the body away from a blast. The push points from the centre lowered by
    /// <paramref name="upwardsModifier"/> toward the body's centre, and its size falls
    /// linearly from <paramref name="explosionForce"/> at the centre to zero at
    /// <paramref name="explosionRadius"/> (measured from the centre itself). A radius of 0
    /// or less gives the full force at any distance; a body at or beyond the radius gets
    /// nothing; a body exactly at the lowered centre is pushed straight up.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var magnitude = ExplosionMagnitude(explosionForce, explosionPosition, explosionRadius, position);
        if (magnitude == 0f) return;
        AddForce(ExplosionDirection(explosionPosition, upwardsModifier, position) * magnitude, mode);
    }

    internal static float ExplosionMagnitude(float force, Vector3 centre, float radius, Vector3 body)
    {
        if (radius <= 0f) return force;
        var d = Vector3.Distance(centre, body);
        if (d >= radius) return 0f;
        return force * (1f - d / radius);
    }

    internal static Vector3 ExplosionDirection(Vector3 centre, float upwardsModifier, Vector3 body)
    {
        var from = centre - Vector3.UnitY * upwardsModifier;
        var d = body - from;
        var l = d.Length();
        return l > 1e-6f ? d / l : Vector3.UnitY;
    }
}
