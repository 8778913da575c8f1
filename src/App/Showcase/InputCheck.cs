using Engine;
using Engine.UI;

namespace Vesk.App.Showcase;

/// <summary>
/// "input-check": one button in the middle of the window and a log line for every input the
/// window's input module hands the game (focus, pointer, keys, the button's clicks), so a smoke
/// run can send real keyboard and mouse events from outside and see each one arrive.
/// </summary>
public sealed class InputCheckShowcase : IShowcase
{
    public string SceneName => "input-check";

    public void Build(Scene scene)
    {
        var canvas = UIFactory.CreateCanvas("Input Canvas", 0, 1280, 720, 0.5f);
        var bg = UIFactory.CreateImage(canvas.transform, "Background", null, UITheme.Hex(0x0F172A));
        UIFactory.Stretch(UIFactory.RectOf(bg));
        bg.raycastTarget = false;
        var button = UIFactory.CreateButton(canvas.transform, "Press", "Press");
        UIFactory.Place(UIFactory.RectOf(button), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 120));
        var echo = canvas.gameObject.AddComponent<InputEcho>();
        button.onClick.AddListener(echo.Clicked);
    }
}

internal sealed class InputEcho : Behaviour
{
    private static readonly KeyCode[] Watched = BuildWatched();
    private bool? _focused;
    private Vector2 _pointer = new(float.NaN, float.NaN);
    private int _clicks;

    public void Clicked() => Log.Info("[InputCheck] button clicked " + ++_clicks);

    protected override void Start() => Log.Info("[InputCheck] ready");

    protected override void Update()
    {
        if (_focused != Application.isFocused)
        {
            _focused = Application.isFocused;
            Log.Info("[InputCheck] focus " + _focused);
        }
        var p = Input.mousePosition;
        var rounded = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        if (rounded != _pointer)
        {
            _pointer = rounded;
            Log.Info(FormattableString.Invariant($"[InputCheck] pointer {rounded.X:0} {rounded.Y:0}"));
        }
        foreach (var k in Watched)
        {
            if (Input.GetKeyDown(k)) Log.Info("[InputCheck] key " + k + " down");
            if (Input.GetKeyUp(k)) Log.Info("[InputCheck] key " + k + " up");
        }
        for (int b = 0; b < 3; b++)
        {
            if (Input.GetMouseButtonDown(b)) Log.Info("[InputCheck] mouse " + b + " down");
            if (Input.GetMouseButtonUp(b)) Log.Info("[InputCheck] mouse " + b + " up");
        }
    }

    private static KeyCode[] BuildWatched()
    {
        var keys = new List<KeyCode> { KeyCode.Space, KeyCode.Escape, KeyCode.Return, KeyCode.LeftShift };
        for (var i = 0; i < 26; i++) keys.Add(KeyCode.A + i);
        return keys.ToArray();
    }
}
