namespace Engine.UI;

/// <summary>
/// The live components of an object, walked without copying: the UI reads components of many
/// objects every rebuild, and a copy per object would be garbage each time.
/// </summary>
internal readonly struct LiveComponents
{
    private readonly List<Component> _list;

    public LiveComponents(GameObject go) => _list = go._components;

    public Enumerator GetEnumerator() => new(_list);

    public struct Enumerator
    {
        private readonly List<Component> _list;
        private int _i;
        private Component? _current;

        public Enumerator(List<Component> list) { _list = list; _i = -1; _current = null; }

        public bool MoveNext()
        {
            while (++_i < _list.Count)
            {
                var c = _list[_i];
                if (c._destroyed) continue;
                _current = c;
                return true;
            }
            return false;
        }

        public readonly Component Current => _current!;
    }
}

internal static class LiveComponentsExtensions
{
    public static LiveComponents Live(this GameObject go) => new(go);
    public static LiveComponents Live(this Component c) => new(c.gameObject);
}

internal static class RectTransforms
{
    /// <summary>The object's rect transform; an object made with a plain transform gets one in its place.</summary>
    public static RectTransform Of(Component c) =>
        c.transform as RectTransform ?? (RectTransform)c.gameObject.AddComponent(typeof(RectTransform));
}
