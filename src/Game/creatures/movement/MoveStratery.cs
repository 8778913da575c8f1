/*
 * Movement strategies that an owner advances by calling UpdateMove, which forwards to the
 * overridable Move. Each strategy holds a shared EntityMovementController and turns its own goal
 * into MoveTowards calls on it. The chasing strategy reissues its order on each call, while the
 * wandering one issues a single order and then waits for the mover's arrival callback to clear
 * isMoving. That flag is therefore the handshake between a strategy and its mover.
 */
using Engine;

namespace Vesk.NPC
{
    /// <summary>A movement strategy that drives a mover from outside; its owner calls <see cref="UpdateMove"/> every frame.</summary>
    public class MoveStratery
    {
        public EntityMovementController move;
        public float speed;
        public bool isMoving;

        public MoveStratery(EntityMovementController move, float speed)
        {
            this.move = move;
            this.speed = speed;
            Log.Info("intialize");
            isMoving = false;
        }

        public virtual void UpdateMove() => Move();

        public virtual void Move() { }
    }

    /// <summary>Chases a transform; raises <see cref="ActionWhenTargetNull"/> while the target is gone.</summary>
    public class MoveToTarget : MoveStratery
    {
        public Transform? target;
        public Action? ActionWhenTargetNull;

        public MoveToTarget(EntityMovementController move, Transform? target, Action? actionWhenTargetNull, float speed) : base(move, speed)
        {
            this.target = target;
            ActionWhenTargetNull = actionWhenTargetNull;
        }

        public override void Move()
        {
            if (target == null)
            {
                // Without a target no order reaches the mover and isMoving keeps its last value;
                // the callback is raised again on each call until a target is set.
                ActionWhenTargetNull?.Invoke();
                return;
            }
            isMoving = true;
            move.MoveTowards(target, speed);
        }

        public virtual void FindTarget()
        {
            isMoving = false;
            Log.Info("Find Target");
        }
    }

    /// <summary>Wanders inside a circle around where it started: a new point each time the last walk arrived.</summary>
    public class MoveNormal : MoveStratery
    {
        public Vector3 origin;
        public float radius;
        /// <summary>
        /// Vector3.Zero doubles as "no point chosen yet", which makes the first Move draw one.
        /// </summary>
        public Vector3 targetPos;
        public float arriveThreshold = 5f;
        private readonly Action _onArrived;

        public MoveNormal(EntityMovementController move, float speed, float radius) : base(move, speed)
        {
            _onArrived = OnArrived;
            this.radius = radius;
            origin = move.transform.position;
            move.SetMovementConstraint(origin, radius);
        }

        public override void Move()
        {
            // While a walk is under way nothing is reissued; only OnArrived reopens this gate.
            if (isMoving) return;
            isMoving = true;
            // If the callback comes while the body is still more than arriveThreshold from the
            // point, the same point is ordered again instead of a new one.
            if (targetPos == Vector3.Zero || Vector3.Distance(move.transform.position, targetPos) <= arriveThreshold)
            {
                var u = Rand.insideUnitSphere;
                // Only X and Z of the sample are used, so the point stays within radius
                // horizontally and at the starting height. Origin (100, 20, 50), radius 10 and a
                // sample with X 0.6, Z -0.3 give (106, 20, 47).
                targetPos = new Vector3(origin.X + u.X * radius, origin.Y, origin.Z + u.Z * radius);
            }
            move.moveSpeed = speed;
            move.MoveTowards(targetPos, speed, _onArrived);
        }

        private void OnArrived() => isMoving = false;
    }
}
