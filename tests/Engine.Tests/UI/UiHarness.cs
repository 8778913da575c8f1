using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A fresh engine with a window of a given size, and a mouse to click with.</summary>
internal sealed class UiHarness : IDisposable
{
    public readonly HeadlessHost Host;

    public UiHarness(int width = 1920, int height = 1080)
    {
        Clipboard.Getter = null;
        Clipboard.Setter = null;
        Host = NewHost(width, height);
        UISystem.EnsureRegistered();
    }

    /// <summary>An overlay canvas at a constant scale of 1, so canvas units are pixels.</summary>
    public Canvas PixelCanvas(string name = "Canvas", int order = 0)
    {
        var go = UIFactory.CreateUIObject(name, null);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    public static T Add<T>(Transform parent, string name, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var go = UIFactory.CreateUIObject(name, parent);
        UIFactory.Place((RectTransform)go.transform, new Vector2(0, 0), new Vector2(0, 0), pos, size);
        return go.AddComponent<T>();
    }

    public static Button AddButton(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = Add<Image>(parent, name, pos, size);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        return b;
    }

    public void Frame(float dt = 1f / 60f) => Host.Step(dt);

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++) Frame(dt);
    }

    public void MoveMouse(Vector2 p)
    {
        Engine.Input.Feed.MousePosition = p;
        Frame();
    }

    public void Press(Vector2 p)
    {
        Engine.Input.Feed.MousePosition = p;
        Engine.Input.Feed.SetMouseButton(0, true);
        Frame();
    }

    public void Release()
    {
        Engine.Input.Feed.SetMouseButton(0, false);
        Frame();
    }

    public void Click(Vector2 p)
    {
        Press(p);
        Release();
    }

    /// <summary>
    /// Presses, moves just past the drag threshold (where the drag starts), then on in steps to the
    /// point and releases: the dragged content follows the finger from the threshold on.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from);
        var dir = Vector2.Normalize(to - from);
        var start = from + dir * EventSystem.current.pixelDragThreshold;
        MoveMouse(start);
        for (var i = 1; i <= steps; i++) MoveMouse(Vector2.Lerp(start, to, i / (float)steps));
        Release();
    }

    public void Type(string text)
    {
        Engine.Input.Feed.TypeText(text);
        Frame();
    }

    public void Key(KeyCode key, params KeyCode[] held)
    {
        foreach (var h in held) Engine.Input.Feed.SetKey(h, true);
        Engine.Input.Feed.SetKey(key, true);
        Frame();
        Engine.Input.Feed.SetKey(key, false);
        foreach (var h in held) Engine.Input.Feed.SetKey(h, false);
        Frame();
    }

    /// <summary>Centre of an element on the screen.</summary>
    public static Vector2 Center(Component c)
    {
        Span<Vector3> k = stackalloc Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(k);
        return new Vector2((k[0].X + k[2].X) / 2, (k[0].Y + k[2].Y) / 2);
    }

    private static HeadlessHost NewHost(int width, int height) => new(width, height);

    public static void SetScreen(int width, int height) => Screen.SetSize(width, height);

    public void Dispose() => EngineRuntime.Reset();
}
