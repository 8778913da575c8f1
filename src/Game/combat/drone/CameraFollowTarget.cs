using Engine;

/// <summary>Moves the main camera onto its target every frame (the drone's eyes).</summary>
public class CameraFollowTarget : Behaviour
{
    public Camera? cam;
    public Transform? target;

    public void SetTarget(Transform? target)
    {
        this.target = target;
        cam = Camera.main;
    }

    // After the camera rig, so the drone's eyes win this frame.
    protected override void LateUpdate()
    {
        if (target == null || cam == null)
            return;
        cam.transform.SetPositionAndRotation(target.position, target.rotation);
    }

    public void DestroyGO() => Destroy(gameObject);
}
