/*
 * Feeds a mouse press and release that fall inside one frame to a headless engine and checks that
 * the button still clicks. Play records both edges, drains them into Input.Feed and steps the
 * host, which shows them on successive frames. Input and engine state are static, so the test and
 * the reset in Dispose both hold InProcessEngine.Gate.
 */
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace App.Tests;

public sealed class ShortClickTests : IDisposable
{
    [Fact]
    public void APressAndReleaseInsideOneFrameReachAButtonAsAFullClick()
    {
        lock (InProcessEngine.Gate) Play();
    }

    private static void Play()
    {
        var host = new HeadlessHost(1280, 720);
        UISystem.EnsureRegistered();
        var canvas = UIFactory.CreateUIObject("Canvas", null).AddComponent<Canvas>();
        var button = UIFactory.CreateButton(canvas.transform, "Home", "Home");
        UIFactory.Place(UIFactory.RectOf(button), Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 80f));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The button's centre: 100 + 200 / 2 = 200 and 100 + 80 / 2 = 140.
        Input.Feed.MousePosition = new Vector2(200f, 140f);
        host.Step();

        // Both edges arrive within one event poll, as a touchpad tap does.
        var events = new MouseButtonEvents();
        events.Record(0, true);
        events.Record(0, false);
        events.Drain(Input.Feed);
        Assert.Equal(0, events.Count);
        host.Step();
        Assert.True(Input.TryGetTouchByFinger(Input.MouseFingerId, out var began) && began.phase == TouchPhase.Began);
        host.Step();
        Assert.True(Input.TryGetTouchByFinger(Input.MouseFingerId, out var ended) && ended.phase == TouchPhase.Ended);
        Assert.Equal(1, clicks);

        // Two taps in one frame are not merged into nothing either.
        events.Record(0, true);
        events.Record(0, false);
        events.Drain(Input.Feed);
        // One step for the press, one for the release.
        host.Steps(2);
        Assert.Equal(2, clicks);
    }

    public void Dispose()
    {
        lock (InProcessEngine.Gate) EngineRuntime.Reset();
    }
}
