using Engine;
using Vesk.Controller;
using Voxels;

namespace pg58.VoxelDecoration
{
    /// <summary>
    /// A fence post that joins neighbouring posts of the same kind: half a second after it stands
    /// it looks one block along each of the four directions and puts a connecting piece half-way to
    /// every post of its kind it finds; when it goes, its neighbours drop the pieces pointing at it.
    /// Weapons break it.
    /// </summary>
    public class ConnectVoxelFence : VoxelInteractiveObject
    {
        /// <summary>Kind of fence; only equal kinds join.</summary>
        public string id = "";
        /// <summary>The connecting piece (rails along x; turned for the other axis).</summary>
        public Template? fencePrefab;
        public float checkDistance = 1f;
        public DamageReceiver? damageReceiver;

        private bool _gone;

        /// <summary>It is being destroyed: neighbours no longer join it.</summary>
        public bool IsGone => _gone;

        public override void OnStart()
        {
            damageReceiver?.SetAction(parentGameObject != null ? parentGameObject : gameObject, TakeDamage);
            Invoke(nameof(ConnectFences), 0.5f);
        }

        public void ConnectFences()
        {
            var from = transform.position;
            foreach (var d in DecorationRays.Directions)
            {
                var other = DecorationRays.NearestFence(from, d, checkDistance, this, out var hit);
                if (other != null && other.id == id)
                    CreateConnection(d, hit);
            }
        }

        public void CreateConnection(Vector3 direction, Vector3 hitPoint)
        {
            if (fencePrefab == null)
                return;
            var at = transform.position + direction * checkDistance * 0.5f;
            var rotation = direction.Z != 0f ? Quat.Euler(0f, 90f, 0f) : Quaternion.Identity;
            // Made under the post straight away (one pose set, no re-parenting), on the post's layer.
            var piece = Instantiate(fencePrefab, at, rotation, transform);
            SetLayer(piece.transform, gameObject.layer);
        }

        private static void SetLayer(Transform t, int layer)
        {
            t.gameObject.layer = layer;
            for (int i = 0; i < t.childCount; i++)
                SetLayer(t.GetChild(i), layer);
        }

        /// <summary>Destroys every piece of this fence lying half-way along <paramref name="direction"/>.</summary>
        public void RemoveConnection(Vector3 direction)
        {
            var at = transform.position + direction * checkDistance * 0.5f;
            for (int i = transform.childCount - 1; i >= 0; i--)
            {
                var child = transform.GetChild(i);
                if (Vector3.Distance(child.position, at) < 0.1f)
                    Destroy(child.gameObject);
            }
        }

        /// <summary>Its neighbours drop the pieces that pointed at it (once).</summary>
        public override void OnDestroyStep()
        {
            if (_gone)
                return;
            _gone = true;
            CancelInvoke();
            var from = transform.position;
            foreach (var d in DecorationRays.Directions)
                DecorationRays.NearestFence(from, d, checkDistance, this, out _)?.RemoveConnection(-d);
        }

        /// <summary>A hit breaks the fence: its voxel goes, its neighbours let go, its object goes.</summary>
        public virtual void TakeDamage(InforDamageRecieve inforDame)
        {
            Log.Info("add dame voxel");
            var e = env ?? VoxelEnvironment.instance;
            e?.VoxelDestroy(e.ToVoxelSpace(transform.position));
            OnDestroyStep();
            Destroy(parentGameObject != null ? parentGameObject : gameObject);
        }
    }
}
