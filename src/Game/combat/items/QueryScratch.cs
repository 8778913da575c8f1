using Engine;

namespace Vesk.Item
{
    /// <summary>
    /// Reusable result arrays for the weapons' physics queries, so hot paths allocate nothing.
    /// Rented and returned around one use: a hit handler that queries again gets its own array.
    /// </summary>
    internal static class QueryScratch
    {
        public const int Capacity = 256;
        // One of each ready, and a blast within a blast's: a fight's first explosion rents, not makes, its list.
        private static readonly Stack<RaycastHit[]> s_hits = Ready<RaycastHit>(1);
        private static readonly Stack<Collider[]> s_colliders = Ready<Collider>(2);

        private static Stack<T[]> Ready<T>(int count)
        {
            var stack = new Stack<T[]>(8);
            for (int i = 0; i < count; i++) stack.Push(new T[Capacity]);
            return stack;
        }

        public static RaycastHit[] RentHits() => s_hits.Count > 0 ? s_hits.Pop() : new RaycastHit[Capacity];

        public static void Return(RaycastHit[] hits, int used)
        {
            Array.Clear(hits, 0, Math.Min(used, hits.Length));
            s_hits.Push(hits);
        }

        public static Collider[] RentColliders() => s_colliders.Count > 0 ? s_colliders.Pop() : new Collider[Capacity];

        public static void Return(Collider[] colliders, int used)
        {
            Array.Clear(colliders, 0, Math.Min(used, colliders.Length));
            s_colliders.Push(colliders);
        }
    }
}
