/*
 * Thrusts a fist along its local Z while a damage window is open and draws it back once the window
 * closes. StartSendDamage and EndSendDamage choose the direction through moveForward and moveBack;
 * Update reads these flags each frame, running Attacking on cadence ticks before it moves the
 * fist. The position of body is the centre of the block hits, and box shifts its own centre by the
 * same steps. Ending use or finishing the attack animation calls ResetFist, so no offset carries
 * over into the next swing.
 */
using Engine;
using Voxels;

namespace Vesk.Item
{
    /// <summary>
    /// The gauntlet: its fist shoots forward while the window is open and craters the blocks it
    /// reaches (on the 60 Hz cadence), unless it touches its own holder.
    /// </summary>
    public class TitanGaultnet : MeleeCtr
    {
        public const float FistRadius = 0.8f;

        public Transform? body;
        public float speedMove = 5f;
        public BoxCollider? box;
        public int radiusAttackVoxel = 2;
        public bool moveForward;
        public bool moveBack;
        private Cadence60 _craters;

        public override void StartSendDamage(int indexMelee)
        {
            // An index that belongs to another item must not move this fist or open its window.
            if (indexMelee != indexItem)
                return;
            base.StartSendDamage(indexMelee);
            moveForward = true;
            moveBack = false;
        }

        public override void EndSendDamage(int indexMelee)
        {
            if (indexMelee != indexItem)
                return;
            base.EndSendDamage(indexMelee);
            moveForward = false;
            moveBack = true;
        }

        public override void SetIsUse(bool isUse)
        {
            base.SetIsUse(isUse);
            if (!isUse)
                ResetFist();
        }

        public override void EventWhenDoneAnimAttack() => ResetFist();

        private void ResetFist()
        {
            if (box != null) box.center = Vector3.Zero;
            if (body != null) body.localPosition = Vector3.Zero;
            moveForward = moveBack = false;
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            if (isUse && attacking)
            {
                // Craters follow ticks, not frames, so one frame may call Attacking several times
                // or not at all. The fist moves afterwards, so these calls use the position it
                // reached on the frame before.
                int ticks = _craters.Advance(dt);
                for (int i = 0; i < ticks; i++)
                    Attacking();
            }
            if (moveForward) MoveFist(speedMove * dt);
            else if (moveBack) MoveFist(-speedMove * dt);
        }

        /// <summary>
        /// The step is signed: at speed 5 a 0.02 s frame gives 0.1 forward or -0.1 back, so a 0.3 s
        /// window carries the fist about 1.5.
        /// </summary>
        private void MoveFist(float step)
        {
            var offset = new Vector3(0f, 0f, step);
            if (box != null) box.center += offset;
            if (body != null) body.localPosition += offset;
            if (body != null && body.localPosition.Z < 0f)
                body.localPosition = Vector3.Zero;
            // With a box, its centre decides when the return is over. Without one body decides,
            // and that test includes 0 because the clamp above has just set Z to exactly 0.
            if (box != null && box.center.Z < 0f)
            {
                box.center = Vector3.Zero;
                moveBack = false;
            }
            else if (box == null && body != null && body.localPosition.Z <= 0f)
            {
                moveBack = false;
            }
        }

        public override void Attacking()
        {
            if (body == null)
                return;
            var cols = QueryScratch.RentColliders();
            int n = Physics.OverlapSphereNonAlloc(body.position, FistRadius, cols, mask);
            // An empty overlap counts as blocked too: blocks are damaged only when the sphere
            // finds something in mask and none of it is the holder.
            bool blocked = n == 0;
            for (int i = 0; i < n && !blocked; i++)
                if (cols[i] != null && user != null && cols[i].gameObject == user)
                    blocked = true;
            QueryScratch.Return(cols, n);
            if (blocked)
                return;
            env ??= VoxelEnvironment.instance;
            if (env == null)
                return;
            attackSuccess = env.VoxelDamage(env.ToVoxelSpace(body.position), dame, radiusAttackVoxel, true, false, false) > 0;
            if (attackSuccess)
                SpawnEffectAfterAttack(body.position);
        }
    }
}
