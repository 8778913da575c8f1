namespace Vesk.Utils
{
    /// <summary>Draws list entries without repeats until every entry of a list id has come once.</summary>
    public static class UniqueRandomPicker
    {
        public static readonly Dictionary<string, List<int>> indexMap = new();

        public static T GetItem<T>(IReadOnlyList<T> list, string listId)
        {
            if (!indexMap.TryGetValue(listId, out var pool))
            {
                pool = new List<int>(list.Count);
                indexMap[listId] = pool;
            }
            if (pool.Count == 0)
                for (var i = 0; i < list.Count; i++)
                    pool.Add(i);
            var at = Engine.Rand.Range(0, pool.Count);
            var index = pool[at];
            pool.RemoveAt(at);
            return list[index];
        }
    }
}
