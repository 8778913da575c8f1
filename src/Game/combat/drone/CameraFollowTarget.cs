using Engine;

/// <summary>
/// Moves the main camera onto its target every frame (the drone's eyes). The pose is written
/// after the behaviours and the virtual-camera director have had their say, so nothing moves
/// the camera back within the frame.
/// </summary>
public class CameraFollowTarget : Behaviour
{
    public Camera? cam;
    public Transform? target;

    private static readonly List<CameraFollowTarget> s_live = new();

    public void SetTarget(Transform? target)
    {
        this.target = target;
        cam = Camera.main;
    }

    protected override void OnEnable()
    {
        s_live.Add(this);
        EngineLoop.GetOrAddSystem<FollowSystem>();
    }

    protected override void OnDisable() => s_live.Remove(this);

    private void Apply()
    {
        if (target == null || cam == null)
            return;
        cam.transform.SetPositionAndRotation(target.position, target.rotation);
    }

    public void DestroyGO() => Destroy(gameObject);

    /// <summary>Writes the followed poses after the virtual cameras (order -50) in the late phase.</summary>
    private sealed class FollowSystem : EngineSystem
    {
        public override int Order => -40;

        public override void LateUpdate()
        {
            for (int i = 0; i < s_live.Count; i++)
                if (s_live[i] != null && s_live[i].isActiveAndEnabled)
                    s_live[i].Apply();
        }

        public override void Shutdown() => s_live.Clear();
    }
}
