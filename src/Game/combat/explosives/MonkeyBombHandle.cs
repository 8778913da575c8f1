/*
 * Runs a small state machine on top of the thrown charge. Handle sets canActionInUpdate, after
 * which Update advances moveStratery each frame: first MoveNormal to wander, then, once FindTarget
 * has picked the nearest receiver, MoveToTarget to chase it. Explode is reached from Update's
 * distance check or through the callback given to MoveToTarget. canActionInUpdate is the gate for
 * both movement and blast: Init and Explode clear it, and only Handle sets it.
 */
using Engine;
using Vesk.Controller;
using Vesk.NPC;

namespace Vesk.Item
{
    /// <summary>
    /// A walking bomb: armed by its first contact, it wanders until it finds a receiver nearby,
    /// then chases it and explodes within <see cref="distanceExplosive"/> (or at once when its
    /// target vanishes).
    /// </summary>
    public class MonkeyBombHandle : ExplosiveHandle
    {
        public const float WanderRadius = 20f;
        public const float FallLimit = -1000f;

        public int layerTarget = ~0;
        public EntityMovementController? moveCtr;
        public float distanceExplosive = 2f;
        public float speedMove = 10f;
        public float radiusFindTarget = 10f;
        public MoveStratery? moveStratery;
        public bool foundTarget;
        public bool canActionInUpdate;
        public Transform? target;

        public override void Init(string id, Transform? target, Vector3 force, int dame, int radius, float forceShakeCam,
            Template? vfx, AudioClip? explosionSound, GameObject? user)
        {
            base.Init(id, target, force, dame, radius, forceShakeCam, vfx, explosionSound, user);
            // Keeps the controller from steering the bomb during the throw; Handle turns it on.
            if (moveCtr != null)
                moveCtr.enabled = false;
            canActionInUpdate = false;
        }

        public override void Handle()
        {
            // Drops the throw's momentum so that it does not carry over into the walk.
            if (rig != null)
                rig.velocity = Vector3.Zero;
            if (moveCtr == null)
                moveCtr = GetComponent<EntityMovementController>();
            // Without a controller the bomb stays unarmed, and Explode then returns at its gate.
            if (moveCtr == null)
                return;
            moveCtr.enabled = true;
            moveStratery = new MoveNormal(moveCtr, speedMove, WanderRadius);
            canActionInUpdate = true;
        }

        protected override void Update()
        {
            // Tested before the armed check, so a bomb that falls without touching anything is
            // removed as well.
            if (transform.position.Y < FallLimit)
            {
                Destroy(gameObject);
                return;
            }
            if (!canActionInUpdate)
                return;
            moveStratery?.UpdateMove();
            if (target == null)
            {
                // A search that finds nothing leaves foundTarget false and is repeated next frame.
                // After a target has been found and lost there is no new search; the chase's
                // callback ends the bomb.
                if (!foundTarget)
                    FindTarget();
                return;
            }
            if (Vector3.Distance(transform.position, target.position) < distanceExplosive)
                Explode();
        }

        private void FindTarget()
        {
            Transform? best = null;
            float bestDistance = 1000f;
            var pos = transform.position;
            var cols = QueryScratch.RentColliders();
            int n = Physics.OverlapSphereNonAlloc(pos, radiusFindTarget, cols, layerTarget);
            for (int i = 0; i < n; i++)
            {
                var c = cols[i];
                if (c == null || c.gameObject == user || c.gameObject == gameObject) continue;
                if (c.gameObject.GetComponent<DamageReceiver>() == null) continue;
                float d = Vector3.Distance(pos, c.transform.position);
                // Strictly nearer wins, so on a tie the earlier collider stays: distances 6, 4, 4
                // pick the second.
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = c.transform;
                }
            }
            QueryScratch.Return(cols, n);
            if (best == null || moveCtr == null)
                return;
            target = best;
            moveCtr.RemoveMovementConstraint();
            foundTarget = true;
            moveStratery = new MoveToTarget(moveCtr, target, Explode, speedMove);
        }

        public override void Explode()
        {
            // Once gone, a second call (the chase's lost-target action) does nothing.
            if (!canActionInUpdate)
                return;
            // Cleared before the blast, so a call to Explode made during it returns at once.
            canActionInUpdate = false;
            base.Explode();
        }
    }
}
