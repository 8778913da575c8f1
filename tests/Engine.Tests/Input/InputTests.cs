/*
 * Writes to the input feed as a device would and reads the result back through the polling calls a
 * game makes. Each test sets some feed state, calls Frame to advance the input by one update of
 * 1/60 s, then asserts on what that frame shows. Both feed and polled state are static, so the
 * constructor resets them before each test and nothing held in one leaks into the next.
 */
using Engine;

namespace Engine.Tests.Input;

public class InputTests
{
    public InputTests() => Engine.Input.Reset();

    private static void Frame() => Engine.Input.Update(1f / 60f);

    [Fact]
    public void LeftMouseIsFingerZeroThroughItsPhases()
    {
        var feed = Engine.Input.Feed;
        feed.MousePosition = new Vector2(100, 200);
        feed.SetMouseButton(0, true);
        Frame();
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        var t = Engine.Input.GetTouch(0);
        Assert.Equal((0, TouchPhase.Began, Vector2.Zero), (t.fingerId, t.phase, t.deltaPosition));

        Frame();
        Assert.Equal(TouchPhase.Stationary, Engine.Input.GetTouch(0).phase);
        Assert.False(Engine.Input.GetMouseButtonDown(0));

        feed.MousePosition = new Vector2(110, 195);
        Frame();
        t = Engine.Input.GetTouch(0);
        // The delta is the new position less the one of the frame before: (110, 195) - (100, 200)
        // = (10, -5).
        Assert.Equal((TouchPhase.Moved, new Vector2(10, -5)), (t.phase, t.deltaPosition));

        feed.SetMouseButton(0, false);
        Frame();
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Engine.Input.GetTouch(0).phase);

        // An ended touch is shown for one frame, and the next update drops it from the count.
        Frame();
        Assert.Equal(0, Engine.Input.touchCount);
    }

    [Fact]
    public void PressAndReleaseBetweenFramesStillShowsOneFrameEach()
    {
        var feed = Engine.Input.Feed;
        // Press and release both arrive before a single update. The first frame must show the
        // press and the second the release, or a tap shorter than a frame would be lost.
        feed.SetKey(KeyCode.Space, true);
        feed.SetKey(KeyCode.Space, false);
        feed.SetMouseButton(1, true);
        feed.SetMouseButton(1, false);
        feed.SetFinger(5, new Vector2(1, 1));
        feed.ReleaseFinger(5);
        Frame();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Space));
        Assert.True(Engine.Input.GetMouseButtonDown(1));
        Assert.True(Engine.Input.TryGetTouchByFinger(5, out var began) && began.phase == TouchPhase.Began);
        Frame();
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Space));
        Assert.True(Engine.Input.GetMouseButtonUp(1));
        Assert.True(Engine.Input.TryGetTouchByFinger(5, out var ended) && ended.phase == TouchPhase.Ended);
        Frame();
        Assert.False(Engine.Input.GetKey(KeyCode.Space));
        Assert.Equal(0, Engine.Input.touchCount);
    }

    [Fact]
    public void FingersAndKeysAreReadTogetherAndFocusLossCancels()
    {
        var feed = Engine.Input.Feed;
        feed.SetFinger(1, new Vector2(50, 50));
        feed.SetFinger(2, new Vector2(400, 300));
        feed.SetKey(KeyCode.W, true);
        feed.TypeText("hé");
        Frame();
        Assert.Equal(2, Engine.Input.touchCount);
        Assert.True(Engine.Input.GetKey(KeyCode.W));
        Assert.Equal("hé", Engine.Input.inputString);

        // Fingers lost this way finish as Canceled, not Ended, so a game can tell them from a real
        // lift; a held key simply reports its release.
        feed.ReleaseAll();
        Frame();
        Assert.All(Enumerable.Range(0, Engine.Input.touchCount), i => Assert.Equal(TouchPhase.Canceled, Engine.Input.GetTouch(i).phase));
        Assert.True(Engine.Input.GetKeyUp(KeyCode.W));
        Assert.Equal("", Engine.Input.inputString);
    }
}
