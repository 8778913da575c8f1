/*
 * Checks fades and the drop-down by running a simulated 800x600 UI frame by frame. Each test
 * builds its own harness, acts through tweens or clicks, then runs frames before it reads state
 * back, because tweens move on only as frames pass. The fade test also writes the global
 * Time.timeScale, so the order of its steps matters: paused fades first, normal speed again for
 * the last part.
 */
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public class FadeTests
{
    [Fact]
    public void FadesRunInRealTimeWhileTheGameIsPausedAndStopWithTheirTarget()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var panel = UiHarness.Add<Image>(canvas.transform, "Panel", Vector2.Zero, new Vector2(100, 100));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var icon = UiHarness.Add<Image>(canvas.transform, "Icon", Vector2.Zero, new Vector2(10, 10));
        var done = false;
        ui.Frame();
        Time.timeScale = 0f;
        // Ten frames must end inside the 0.3 s fade and 25 past it, so the two frame counts depend
        // on the harness's frame length.
        group.DOFade(0f, 0.3f).OnComplete(() => done = true);
        icon.DOFade(0.25f, 0.3f);
        ui.Frames(10);
        Assert.InRange(group.alpha, 0.05f, 0.95f);
        ui.Frames(15);
        Assert.True(done);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0.25f, icon.color.a, 3);

        // A scaled-time fade waits for the game.
        group.DOFade(1f, 0.3f).SetUpdate(false);
        // Thirty frames outlast the 25 that finished the real-time fade, so an alpha still at 0
        // shows the fade is held by the zero time scale.
        ui.Frames(30);
        Assert.Equal(0f, group.alpha);

        // Destroying the target ends its fade without touching it again.
        Time.timeScale = 1f;
        var gone = UiHarness.Add<Image>(canvas.transform, "Gone", Vector2.Zero, new Vector2(10, 10));
        // One second is far longer than the five frames run below, so the tween can't have ended
        // by finishing.
        gone.DOFade(0f, 1f);
        EngineObject.Destroy(gone.gameObject);
        ui.Frames(5);
        Assert.False(Tweens.IsTweening(gone));
    }

    [Fact]
    public void DropdownOpensListPicksAndClosesOnOutsideClick()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var dd = UIFactory.CreateDropdown(canvas.transform, "Map", new[] { "Village", "City", "Endless" });
        UIFactory.Place((RectTransform)dd.transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 400), new Vector2(300, 56));
        var picked = new List<int>();
        dd.onValueChanged.AddListener(picked.Add);
        ui.Frame();
        Assert.Equal("Village", dd.captionText!.text);

        ui.Click(UiHarness.Center(dd));
        Assert.True(dd.IsExpanded);
        // Items are 48 high, listed under the drop-down from its bottom edge (y 400) down.
        ui.Click(new Vector2(250, 400 - 4 - 6 - 48 - 24));
        Assert.False(dd.IsExpanded);
        // The click at y 318 passes gaps of 4 and 6 and the first 48-high row, then lands halfway
        // down the second: index 1, "City".
        Assert.Equal(new[] { 1 }, picked);
        Assert.Equal("City", dd.captionText.text);

        ui.Click(UiHarness.Center(dd));
        ui.Click(new Vector2(700, 50));
        Assert.False(dd.IsExpanded);
        // Still one entry: the click outside closes the list without reporting a pick.
        Assert.Equal(new[] { 1 }, picked);

        dd.SetValueWithoutNotify(2);
        Assert.Equal("Endless", dd.captionText.text);
        Assert.Equal(new[] { 1 }, picked);
    }
}
