using Engine;

namespace Vesk.Helper
{
    /// <summary>When it moves the object: 0 every frame (the only one that moves it), 1 after the frame's updates, 2 every physics step.</summary>
    public enum Update_Type
    {
        Update = 0,
        LateUpdate = 1,
        FixedUpdate = 2,
    }

    /// <summary>Keeps an object on a target, snapping or easing toward it with a speed that ramps up.</summary>
    public class FollowTarget : Behaviour
    {
        public Transform? target;
        public bool instanceFollow;
        public float speed = 2f;
        public bool isFollowTarget;
        public float speedTarget = 2f;
        public bool isFollowRotate;
        public Update_Type update_Type = Update_Type.Update;
        public Vector3 savedRotation;

        protected override void Update()
        {
            if (update_Type != Update_Type.Update)
                return;
            if (instanceFollow)
                InstanceFollow();
            else
                Following();
        }

        public virtual void InstanceFollow()
        {
            if (target == null)
                return;
            transform.position = target.position;
            if (isFollowRotate)
                transform.localRotation = target.rotation;
        }

        public virtual void Following()
        {
            if (target == null || !isFollowTarget)
                return;
            var step = Mathx.Clamp(Time.fixedDeltaTime * speed, 0f, 1f);
            transform.position = Vector3.Lerp(transform.position, target.position, step);
            if (speed < speedTarget)
                speed += Time.fixedDeltaTime * speed;
        }

        public void SetFollowRotate(bool follow) => isFollowRotate = follow;

        public void SetFollowPosition(bool follow) => instanceFollow = follow;

        public void SetFollowPosTarget(Transform? newTarget) => target = newTarget;
    }
}
