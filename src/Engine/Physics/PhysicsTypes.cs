namespace Engine;

/// <summary>How a force given to a body changes its motion.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons: scaled by the step time and the mass.</summary>
    Force = 0,
    /// <summary>A continuous acceleration: scaled by the step time, mass ignored.</summary>
    Acceleration = 5,
    /// <summary>An instant impulse: scaled by the mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange = 2,
}

/// <summary>World axes a body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>How the values of two touching materials are combined.</summary>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 2,
    Multiply = 1,
    Maximum = 3,
}

/// <summary>Surface friction and bounce of a collider.</summary>
public sealed class PhysicMaterial
{
    public string name;
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial(string name = "Material") => this.name = name;

    /// <summary>The surface used when a collider names none.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    /// <summary>A slippery surface for characters: no friction against anything, no bounce.</summary>
    public static PhysicMaterial ZeroFriction() => new("ZeroFriction")
    {
        dynamicFriction = 0f,
        staticFriction = 0f,
        bounciness = 0f,
        frictionCombine = PhysicMaterialCombine.Minimum,
        bounceCombine = PhysicMaterialCombine.Minimum,
    };

    internal static float Combine(float a, PhysicMaterialCombine ma, float b, PhysicMaterialCombine mb)
    {
        // The stronger rule of the two wins: Maximum > Multiply > Minimum > Average.
        var mode = Math.Max(Rank(ma), Rank(mb)) switch
        {
            3 => PhysicMaterialCombine.Maximum,
            2 => PhysicMaterialCombine.Multiply,
            1 => PhysicMaterialCombine.Minimum,
            _ => PhysicMaterialCombine.Average,
        };
        return mode switch
        {
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    private static int Rank(PhysicMaterialCombine m) => m switch
    {
        PhysicMaterialCombine.Maximum => 3,
        PhysicMaterialCombine.Multiply => 2,
        PhysicMaterialCombine.Minimum => 1,
        _ => 0,
    };
}
