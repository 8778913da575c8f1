using Engine;

namespace Voxels;

/// <summary>
/// Base of objects spawned for custom-model voxels that the player can interact with (doors,
/// fences). The environment tells them when the player comes near, goes away or acts on them.
/// Registration happens in the start step and is undone (once) in the destroy step.
/// </summary>
public abstract class VoxelInteractiveObject : Behaviour
{
    /// <summary>Distance at which the player counts as near.</summary>
    public float interactionDistance = 2f;
    public VoxelEnvironment? env;
    /// <summary>Root object the environment spawned for the voxel.</summary>
    public GameObject? parentGameObject;
    public bool playerIsNear { get; internal set; }

    private bool _registered;

    protected override void Start()
    {
        env = VoxelEnvironment.instance;
        if (env != null && !_registered)
        {
            env.RegisterInteractiveObject(this);
            _registered = true;
        }
        OnStart();
    }

    protected override void OnDestroy()
    {
        Unregister();
        OnDestroyStep();
    }

    /// <summary>Unregisters from the environment; safe to call more than once.</summary>
    protected void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        env?.UnregisterInteractiveObject(this);
    }

    public virtual void OnStart() { }
    public virtual void OnPlayerApproach() { }
    public virtual void OnPlayerGoesAway() { }
    public virtual void OnPlayerAction() { }
    public virtual void OnDestroyStep() { }
}

/// <summary>
/// Marks an object lit like voxels: at the end of its start it moves to the voxel-object physics
/// layer ("VoxelPrefab", beside the terrain's "Voxel") and its colour follows the light of the
/// cell it stands in.
/// </summary>
public class VoxelLitObject : Behaviour
{
    /// <summary>Raised at the end of every lit object's start step.</summary>
    public static event Action<VoxelLitObject>? OnLitObjectStarted;

    /// <summary>Light (0..1) of the cell the object stands in, updated when it moves to another cell.</summary>
    public float lightLevel { get; private set; } = 1f;

    private (int, int, int) _cell = (int.MinValue, 0, 0);

    protected override void Start()
    {
        gameObject.layer = VoxelEnvironment.VoxelObjectLayer();
        OnLitObjectStarted?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        var env = VoxelEnvironment.instance;
        if (env == null) return;
        var p = env.ToVoxelSpace(transform.position);
        VoxelEnvironment.GetCell(p, out int x, out int y, out int z);
        if ((x, y, z) == _cell) return;
        _cell = (x, y, z);
        var v = env.GetVoxel(p, false);
        lightLevel = Math.Max(v.skyLight, v.torchLight) / 15f;
        env.ApplyLitColor(gameObject, lightLevel);
    }
}
