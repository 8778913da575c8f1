using Engine;
using Vesk.Item;
using Vesk.Item.Pet;

namespace Vesk.NPC
{
    public partial class EntityManager
    {
        /// <summary>Creatures below this height fell out of the world and are removed (back to their pool when they have one).</summary>
        public const float FallenHeight = -100f;

        /// <summary>Every 10 s: creatures beyond the horizontal recycling distance move to a fresh spawn point.</summary>
        internal void RecyclePass()
        {
            if (playerTransform == null) return;
            var player = playerTransform.position;
            RecycleList(activeZombies, player);
            RecycleList(activeNPCs, player);
            DropGone(activePets);
            for (int i = 0; i < activePets.Count; i++)
            {
                var pet = activePets[i];
                if (RecycleOne(pet.transform, player)) pet.SetStartState(TypeStatePet.Idle);
            }
            for (int i = 0; i < activeFlyingPets.Count; i++)
            {
                var pet = activeFlyingPets[i];
                if (pet == null || HorizontalDistance(pet.transform.position, player) <= maxDistancePlayer) continue;
                var p = GetValidFlyingSpawnPosition();
                if (p != Vector3.Zero) MoveTo(pet.transform, p);
            }
            RecycleList(activeBoss, player);
        }

        private void RecycleList<T>(List<T> list, Vector3 player) where T : BaseEntity
        {
            DropGone(list);
            for (int i = 0; i < list.Count; i++) RecycleOne(list[i].transform, player);
        }

        /// <summary>Drops the destroyed creatures in place: a predicate would be a new delegate each kind's first pass.</summary>
        private static void DropGone<T>(List<T> list) where T : EngineObject
        {
            int kept = 0;
            for (int i = 0; i < list.Count; i++)
                if (list[i] != null) list[kept++] = list[i];
            if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
        }

        /// <summary>Destroys a fallen creature or moves a far one; true when it was moved.</summary>
        private bool RecycleOne(Transform t, Vector3 player)
        {
            var pos = t.position;
            if (pos.Y < FallenHeight)
            {
                Template.Release(t.gameObject);
                return false;
            }
            if (HorizontalDistance(pos, player) <= maxDistancePlayer) return false;
            var p = GetValidSpawnPosition();
            if (p == Vector3.Zero) return false;
            MoveTo(t, p);
            return true;
        }

        private static void MoveTo(Transform t, Vector3 p)
        {
            t.position = p;
            var body = t.GetComponent<Rigidbody>();
            if (body != null && !body.isKinematic) body.velocity = Vector3.Zero;
        }

        private static float HorizontalDistance(Vector3 a, Vector3 b)
        {
            float dx = a.X - b.X, dz = a.Z - b.Z;
            return MathF.Sqrt(dx * dx + dz * dz);
        }
    }
}
