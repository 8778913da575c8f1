namespace Engine.Tweening;

/// <summary>Recycled tween instances of one kind, so starting a tween allocates nothing once warm.</summary>
internal static class TweenPool<T> where T : TweenCore, new()
{
    private static readonly Stack<T> Free = new(32);

    /// <summary>Makes tweens of this kind up to <paramref name="count"/> waiting (as a world loads): the first ones mid-game then make none.</summary>
    internal static void Prepare(int count)
    {
        while (Free.Count < count) Free.Push(new T());
    }

    internal static T Rent()
    {
        var t = Free.Count > 0 ? Free.Pop() : new T();
        t.ResetCommon();
        t.inUse = true;
        return t;
    }

    internal static void Return(T t)
    {
        if (!t.inUse) return; // never pooled twice
        t.inUse = false;
        t.ReleaseReferences();
        Free.Push(t);
    }
}
