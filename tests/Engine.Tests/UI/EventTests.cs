/*
 * Tests the UI from pointer to control: which element a pointer hits, which events reach it, and
 * how buttons, toggles, sliders and scroll views react. Each test builds its own UiHarness, places
 * elements at known pixel positions, steps frames and then feeds mouse or finger input.
 * HitTestTests covers raycasts, canvas groups and pointer events, and ControlTests covers the
 * behaviour of the controls and canvas sorting. Several tests also compare the thread's allocated
 * bytes around a call, so a change there can fail without altering any visible result.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void TopmostWinsAcrossSiblingsAndCanvasOrder()
    {
        using var ui = new UiHarness(800, 600);
        var low = ui.PixelCanvas("Low", 0);
        var high = ui.PixelCanvas("High", 5);
        var clicks = new List<string>();
        // Position is the lower corner and then comes the size, so First spans 100 to 300, Second
        // 150 to 350 and Top 280 to 380 on both axes.
        var first = UiHarness.AddButton(low.transform, "First", new Vector2(100, 100), new Vector2(200, 200));
        var second = UiHarness.AddButton(low.transform, "Second", new Vector2(150, 150), new Vector2(200, 200));
        var top = UiHarness.AddButton(high.transform, "Top", new Vector2(280, 280), new Vector2(100, 100));
        first.onClick.AddListener(() => clicks.Add("first"));
        second.onClick.AddListener(() => clicks.Add("second"));
        top.onClick.AddListener(() => clicks.Add("top"));
        ui.Frame();

        ui.Click(new Vector2(120, 120)); // only the first
        ui.Click(new Vector2(200, 200)); // both low ones: the later sibling is on top
        ui.Click(new Vector2(300, 300)); // the higher canvas covers both
        Assert.Equal(new[] { "first", "second", "top" }, clicks);
    }

    [Fact]
    public void CanvasGroupsAndNonTargetsPassPointerThrough()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var clicks = 0;
        var under = UiHarness.AddButton(canvas.transform, "Under", new Vector2(100, 100), new Vector2(200, 200));
        under.onClick.AddListener(() => clicks++);
        var deco = UiHarness.Add<Image>(canvas.transform, "Decoration", new Vector2(100, 100), new Vector2(200, 200));
        // The decoration lies over the lower button with the same bounds. Without this it would
        // catch the click meant for that button once the popup lets pointers through.
        deco.raycastTarget = false;
        var popup = UiHarness.AddButton(canvas.transform, "Popup", new Vector2(100, 100), new Vector2(200, 200));
        var group = popup.gameObject.AddComponent<CanvasGroup>();
        var popupClicks = 0;
        popup.onClick.AddListener(() => popupClicks++);
        ui.MoveMouse(new Vector2(200, 200));

        Assert.True(EventSystem.current.IsPointerOverGameObject());
        ui.Click(new Vector2(200, 200));
        // The popup is the last sibling, so it takes the click alone; the button beneath must not
        // get it as well.
        Assert.Equal((0, 1), (clicks, popupClicks));

        group.blocksRaycasts = false;
        ui.Click(new Vector2(200, 200));
        // With blocking off, the click falls through the popup and the decoration to the lowest
        // button.
        Assert.Equal((1, 1), (clicks, popupClicks));

        // A group that blocks but is not interactable swallows the click.
        group.blocksRaycasts = true;
        group.interactable = false;
        ui.Click(new Vector2(200, 200));
        Assert.Equal((1, 1), (clicks, popupClicks));

        ui.MoveMouse(new Vector2(700, 500));
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void Nested_groups_resolve_in_place_and_a_group_that_ignores_its_parents_stops_the_walk()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var panel = UiHarness.AddButton(canvas.transform, "Panel", new Vector2(100, 100), new Vector2(200, 200));
        var outer = panel.gameObject.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        outer.interactable = false;
        var bar = UiHarness.AddButton(panel.transform, "Bar", new Vector2(10, 10), new Vector2(50, 20));
        var inner = bar.gameObject.AddComponent<CanvasGroup>();
        inner.alpha = 0.5f;
        inner.blocksRaycasts = false;
        // A health bar's slider resolves them every time it is shown.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var both = CanvasGroup.Resolve(bar.transform);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The result holds alpha, interactable and blocksRaycasts. Alphas multiply, 0.5 * 0.5 =
        // 0.25, while a single false in the chain makes a flag false: interactable comes from the
        // outer group and blocksRaycasts from the inner one.
        Assert.Equal((0.25f, false, false), both);
        inner.ignoreParentGroups = true;
        // The walk now ends at the inner group, so its own values stand alone and the outer
        // group's ban on interaction no longer counts.
        Assert.Equal((0.5f, true, false), CanvasGroup.Resolve(bar.transform));
        inner.enabled = false;
        // A disabled group is skipped entirely, its ignoreParentGroups included, so the outer
        // group's values apply again.
        Assert.Equal((0.5f, false, true), CanvasGroup.Resolve(bar.transform));
    }

    [Fact]
    public void PointerOverUiPerFinger()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        UiHarness.Add<Image>(canvas.transform, "Pad", new Vector2(0, 0), new Vector2(200, 200));
        ui.Frame();
        // Finger 3 lies inside the 200 by 200 pad and finger 4 outside it. Finger 9 is never set,
        // and an unknown id must answer false without failing.
        Engine.Input.Feed.SetFinger(3, new Vector2(50, 50));
        Engine.Input.Feed.SetFinger(4, new Vector2(600, 400));
        ui.Frame();
        Assert.True(EventSystem.current.IsPointerOverGameObject(3));
        Assert.False(EventSystem.current.IsPointerOverGameObject(4));
        Assert.False(EventSystem.current.IsPointerOverGameObject(9));
    }

    [Fact]
    public void EventTriggerGetsPointerEventsWithPositionDeltaAndFinger()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var pad = UiHarness.Add<Image>(canvas.transform, "Pad", new Vector2(0, 0), new Vector2(300, 300));
        var trigger = pad.gameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        // Each pass has its own type variable, so every listener logs the event it was added for.
        foreach (var type in new[] { EventTriggerType.PointerDown, EventTriggerType.BeginDrag, EventTriggerType.Drag, EventTriggerType.EndDrag, EventTriggerType.PointerUp, EventTriggerType.PointerClick })
            trigger.AddListener(type, d =>
            {
                var p = (PointerEventData)d;
                log.Add($"{type}:{p.pointerId}:{p.position.X}:{p.delta.X}");
            });
        ui.Frame();
        var feed = Engine.Input.Feed;
        feed.SetFinger(7, new Vector2(100, 100));
        ui.Frame();
        // The move of 30 pixels is large enough to start a drag. BeginDrag and Drag both come in
        // this frame and carry the same delta of 30.
        feed.SetFinger(7, new Vector2(130, 100));
        ui.Frame();
        feed.ReleaseFinger(7);
        ui.Frame();
        // On release the order is up, click, end of drag. The click still comes after a drag
        // because the finger is let go over the same pad, and the delta is back to 0 as nothing
        // moved in that frame.
        Assert.Equal(new[]
        {
            "PointerDown:7:100:0", "BeginDrag:7:130:30", "Drag:7:130:30", "PointerUp:7:130:0", "PointerClick:7:130:0", "EndDrag:7:130:0",
        }, log);
    }
}

public class ControlTests
{
    [Fact]
    public void ButtonListenersAndInteractivity()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var b = UiHarness.AddButton(canvas.transform, "B", new Vector2(100, 100), new Vector2(100, 50));
        var log = new List<int>();
        // Kept in a variable because RemoveListener needs the same delegate again; a second lambda
        // with the same body would not match it.
        Action one = () => log.Add(1);
        b.onClick.AddListener(one);
        // Placed between the two logging listeners to show that one that throws does not keep the
        // later ones from running.
        b.onClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        b.onClick.AddListener(() => log.Add(2));
        ui.Frame();
        var at = UiHarness.Center(b);

        ui.Click(at);
        Assert.Equal(new[] { 1, 2 }, log);
        b.onClick.RemoveListener(one);
        ui.Click(at);
        Assert.Equal(new[] { 1, 2, 2 }, log);

        // Pressed on the button, released off it: no click.
        ui.Press(at);
        ui.MoveMouse(new Vector2(700, 500));
        ui.Release();
        b.interactable = false;
        ui.Click(at);
        b.interactable = true;
        b.onClick.RemoveAllListeners();
        ui.Click(at);
        // Four attempts add nothing to the log: released elsewhere, not interactable, and finally
        // clicked with no listeners left. Turning interactable back on before the last click makes
        // sure the empty listener list is what is tested there.
        Assert.Equal(new[] { 1, 2, 2 }, log);
    }

    /// <summary>
    /// Notes whether a click arrives already used and then uses it, so event data reused without
    /// being cleared would show up as true on the next click.
    /// </summary>
    private sealed class UsesClicks : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// Room for 16 entries covers the 11 clicks of the test, so the list does not grow and
        /// allocate while bytes are being counted.
        /// </summary>
        public readonly List<bool> seenUsed = new(16);
        public void OnPointerClick(PointerEventData e)
        {
            seenUsed.Add(e.used);
            e.Use();
        }
    }

    [Fact]
    public void A_key_acting_as_a_tap_clicks_the_nearest_handler_each_time_as_new_and_allocates_nothing()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var b = UiHarness.AddButton(canvas.transform, "B", new Vector2(100, 100), new Vector2(100, 50));
        var user = b.gameObject.AddComponent<UsesClicks>();
        var icon = new GameObject("Icon");
        icon.transform.SetParent(b.transform, false);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        ui.Frame();
        // The icon has no click handler, so the click climbs to its parent, and the object that
        // handled it is returned. This first click runs before the count starts, which keeps
        // anything made once on first use out of it.
        Assert.Same(b.gameObject, ExecuteEvents.Click(icon));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) ExecuteEvents.Click(icon);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Both handlers of the object each time; the last click's use does not carry into the next.
        Assert.Equal(11, clicks);
        Assert.Equal(Enumerable.Repeat(false, 11), user.seenUsed);
    }

    [Fact]
    public void A_canvas_shown_and_hidden_over_and_over_keeps_the_topmost_first_and_allocates_nothing()
    {
        using var ui = new UiHarness(800, 600);
        var low = ui.PixelCanvas("Low", 0);
        var high = ui.PixelCanvas("High", 5);
        var later = ui.PixelCanvas("Later", 0);
        ui.Frame();
        // Overlays by descending order, equal orders the later enabled on top.
        Assert.Equal(new[] { high, later, low }, UIRaycaster.SortedCanvases());
        high.gameObject.SetActive(false);
        Assert.Equal(new[] { later, low }, UIRaycaster.SortedCanvases());
        high.gameObject.SetActive(true);
        Assert.Equal(new[] { high, later, low }, UIRaycaster.SortedCanvases());

        // Both states, with High shown and hidden, have been sorted once before counting starts.
        // Zero bytes over ten rounds also means that the calls cannot build a new list each time,
        // so don't rely on an earlier result staying unchanged.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            high.gameObject.SetActive(false);
            UIRaycaster.SortedCanvases();
            high.gameObject.SetActive(true);
            UIRaycaster.SortedCanvases();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { high, later, low }, UIRaycaster.SortedCanvases());
    }

    [Fact]
    public void ButtonTintsWhileHoveredPressedAndDisabled()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var b = UiHarness.AddButton(canvas.transform, "B", new Vector2(100, 100), new Vector2(100, 50));
        var colors = ColorBlock.defaultColorBlock;
        // Without a fade the tint jumps to its target, so the colour can be compared right after
        // the input and not some frames later.
        colors.fadeDuration = 0;
        b.colors = colors;
        ui.Frame();
        var img = (Image)b.targetGraphic!;
        ui.MoveMouse(UiHarness.Center(b));
        Assert.Equal(colors.highlightedColor, img.DrawColor);
        ui.Press(UiHarness.Center(b));
        Assert.Equal(colors.pressedColor, img.DrawColor);
        ui.Release();
        b.interactable = false;
        ui.Frame();
        // The pointer still rests on the button here, so this also shows that the disabled colour
        // wins over the highlighted one.
        Assert.Equal(colors.disabledColor, img.DrawColor);
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndSetWithoutNotifyIsSilent()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UiHarness.Add<Image>(canvas.transform, "T" + i, new Vector2(100 * i, 0), new Vector2(80, 80)).gameObject.AddComponent<Toggle>();
            t.group = group;
            return t;
        }).ToArray();
        var events = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its passes, so without this copy every listener
            // would read i after the loop, as 3.
            var k = i;
            toggles[i].onValueChanged.AddListener(on => events.Add($"{k}{(on ? "+" : "-")}"));
        }
        ui.Frame();
        // The listeners were added before this frame, so the group's own choice is reported too
        // and gives the leading "0+" in the log.
        Assert.True(toggles[0].isOn); // the group turns one on

        ui.Click(UiHarness.Center(toggles[2]));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        ui.Click(UiHarness.Center(toggles[2])); // cannot switch the last one off
        Assert.True(toggles[2].isOn);
        // The toggle being replaced reports off before the new one reports on. The second click on
        // the same toggle leaves no entry, because the group refuses to end up with none on.
        Assert.Equal(new[] { "0+", "0-", "2+" }, events);

        events.Clear();
        toggles[1].SetIsOnWithoutNotify(true);
        // The silent call still enforces the group's rule: toggle 2 goes off, and neither change
        // is reported.
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        Assert.Empty(events);

        group.allowSwitchOff = true;
        ui.Click(UiHarness.Center(toggles[1]));
        Assert.False(group.AnyTogglesOn());
        // Once the group allows it, clicking the toggle that is on leaves none on and sends one
        // event.
        Assert.Equal(new[] { "1-" }, events);
    }

    [Fact]
    public void SliderClampsRoundsAndFollowsTheDrag()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var slider = UIFactory.CreateSlider(canvas.transform, "S", 0, 10, 2, wholeNumbers: true);
        UIFactory.Place(slider.GetComponent<RectTransform>()!, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(328, 40));
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        ui.Frame();

        slider.value = 3.4f;
        slider.value = 99;
        slider.SetValueWithoutNotify(-5);
        Assert.Equal(0, slider.value);
        // Values are rounded and clamped before they are reported: 3.4 becomes 3 and 99 becomes
        // 10. The silent -5 is clamped to 0 as well but sends nothing.
        Assert.Equal(new[] { 3f, 10f }, values);

        // The handle area spans x 114..414; a press at 3/4 of it sets 7.5 -> 8.
        values.Clear();
        ui.Press(new Vector2(114 + 300 * 0.75f, 120));
        ui.MoveMouse(new Vector2(114 + 300 * 0.25f, 120));
        ui.Release();
        // The drag to a quarter sets 2.5, which becomes 2 and not 3. Together with 7.5 becoming 8,
        // this fixes rounding of halves to the even number.
        Assert.Equal(new[] { 8f, 2f }, values);
        // The fill follows the rounded value, 2 of 10, and not the pointer's 0.25.
        Assert.Equal(0.2f, slider.fillRect!.anchorMax.X, 4);

        slider.interactable = false;
        ui.Click(new Vector2(400, 120));
        // The click at x 400 would have set a value near 10, so staying at 2 shows that the slider
        // ignores input when not interactable.
        Assert.Equal(2f, slider.value);
    }

    [Fact]
    public void ScrollRectClampsWheelAndDragToItsContent()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var scroll = UIFactory.CreateScrollView(canvas.transform, "S", out var content);
        UIFactory.Place((RectTransform)scroll.transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 312));
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Inertia would let the content glide on after a release and make the exact positions
        // below depend on the number of frames.
        scroll.inertia = false;
        for (var i = 0; i < 10; i++)
            UIFactory.CreateImage(content, "Row" + i, null, Color.white).gameObject.AddComponent<LayoutElement>().preferredHeight = 92;
        ui.Frame();
        // 10 rows of 92 + 9 gaps of 8 + 8 padding = 1000; the viewport is 300 high.
        Assert.Equal(1000, content.rect.height, 1);
        // The normalized position counts from the bottom, so 1 means scrolled to the top.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        Engine.Input.Feed.MousePosition = UiHarness.Center(scroll);
        Engine.Input.Feed.AddScroll(new Vector2(0, -100));
        ui.Frame();
        // The content can travel 1000 - 300 = 700. The wheel asks for more than that and is
        // stopped at the end.
        Assert.Equal(700, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        var bar = scroll.verticalScrollbar!;
        // The bar's size is the visible share, 300 of 1000, and its value equals the normalized
        // position, 0 at the bottom. Both are floats, hence the comparison with a tolerance.
        Assert.Equal((0f, 0.3f), (bar.value, bar.size), new PairTolerance(0.001f));

        // Setting the bar moves the content: half way is 350 down from the top.
        bar.value = 0.5f;
        ui.Frame();
        Assert.Equal(350, content.anchoredPosition.Y, 1);
        bar.value = 0f;
        ui.Frame();

        // Past the end nothing moves; back down, the content follows the finger from the threshold.
        ui.Drag(UiHarness.Center(scroll), UiHarness.Center(scroll) + new Vector2(0, 200));
        Assert.Equal(700, content.anchoredPosition.Y, 1);
        ui.Drag(UiHarness.Center(scroll), UiHarness.Center(scroll) - new Vector2(0, 155));
        // Moving back 155 shifts the content by 145, from 700 to 555, because the first 10 pixels
        // go into passing the drag threshold.
        Assert.Equal(555, content.anchoredPosition.Y, 1);
        Assert.Equal(555f / 700f, 1 - scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void ElasticContentSpringsBackAfterAnOverDrag()
    {
        using var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var scroll = UIFactory.CreateScrollView(canvas.transform, "S", out var content);
        UIFactory.Place((RectTransform)scroll.transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 312));
        for (var i = 0; i < 10; i++)
            UIFactory.CreateImage(content, "Row" + i, null, Color.white).gameObject.AddComponent<LayoutElement>().preferredHeight = 92;
        ui.Frame();
        ui.Press(UiHarness.Center(scroll));
        // This first short move uses up the drag threshold, so the next 150 pixels count fully as
        // dragging. The content is already at its top, so pulling down takes it past its end.
        ui.MoveMouse(UiHarness.Center(scroll) - new Vector2(0, 10));
        ui.MoveMouse(UiHarness.Center(scroll) - new Vector2(0, 160));
        Assert.InRange(content.anchoredPosition.Y, -150, -1); // rubber band: less than the finger moved
        ui.Release();
        // The spring works over time, so it needs frames after the release; 60 are enough for the
        // offset to settle to 0 within the rounding of the check.
        ui.Frames(60);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
    }
}

/// <summary>
/// Lets Assert.Equal compare a pair of floats in one call, each member within eps of its partner.
/// The difference must be strictly below eps, and a NaN in either pair makes them unequal.
/// </summary>
internal sealed class PairTolerance(float eps) : IEqualityComparer<(float, float)>
{
    public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < eps && MathF.Abs(a.Item2 - b.Item2) < eps;
    /// <summary>
    /// Pairs that count as equal must share a hash code, and with a tolerance near pairs can lie on
    /// either side of any rounding border. A constant is the simple way to keep that rule, at the
    /// cost of slow lookups if used as a key.
    /// </summary>
    public int GetHashCode((float, float) obj) => 0;
}
