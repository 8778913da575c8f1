using Engine;
using Vesk.Controller;
using Voxels;

namespace pg58.VoxelDecoration
{
    /// <summary>A decoration weapons can break: a hit removes its voxel and the object standing for it.</summary>
    public class VoxelDecoration : VoxelInteractiveObject
    {
        public DamageReceiver? damageReceiver;

        public override void OnStart() =>
            damageReceiver?.SetAction(parentGameObject != null ? parentGameObject : gameObject, TakeDamage);

        public virtual void TakeDamage(InforDamageRecieve inforDame)
        {
            Log.Info("add dame voxel");
            var e = env ?? VoxelEnvironment.instance;
            if (e == null || parentGameObject == null)
                return;
            e.VoxelDestroy(e.ToVoxelSpace(parentGameObject.transform.position));
            Destroy(parentGameObject);
        }
    }
}
