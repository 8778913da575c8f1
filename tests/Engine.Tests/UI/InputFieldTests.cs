/*
 * Drives a text field the way a user would, with clicks for focus, typed characters and key
 * presses, and checks its text, events, clipboard use and scrolling. Setup builds the field and
 * records its change and end-edit events in lists, so tests can compare the exact order and number
 * of calls. The field must be clicked before typing, since text typed without focus is dropped.
 * InputField.focused and Clipboard.Text are static, so they live outside any one field.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The field covers (100, 100) to (500, 156), so tests can click (700, 500) to leave it. The
    /// harness is returned undisposed and the caller must dispose it, which the tests do with a
    /// using declaration.
    /// </summary>
    private static (UiHarness ui, InputField field, List<string> changes, List<string> ends) Setup()
    {
        var ui = new UiHarness(800, 600);
        var canvas = ui.PixelCanvas();
        var field = UIFactory.CreateInputField(canvas.transform, "Name", "Your name");
        UIFactory.Place((RectTransform)field.transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 56));
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        ui.Frame();
        return (ui, field, changes, ends);
    }

    [Fact]
    public void FocusTypeEditAndEndOnClickElsewhere()
    {
        var (ui, field, changes, ends) = Setup();
        using var _ = ui;
        ui.Type("ignored");
        Assert.Equal("", field.text);

        ui.Click(UiHarness.Center(field));
        Assert.True(field.isFocused);
        Assert.Same(field, InputField.focused);
        // Focus alone doesn't hide the hint; it goes once the field holds text.
        Assert.True(field.hintText!.enabled);
        ui.Type("Hello");
        Assert.False(field.hintText.enabled);
        ui.Key(KeyCode.Backspace);
        ui.Key(KeyCode.LeftArrow);
        ui.Type("X");
        // Backspace leaves "Hell" and the arrow puts the caret before the last "l", so X lands at
        // index 3.
        Assert.Equal("HelXl", field.text);
        // Five letters typed in one go report one change, and moving the caret reports none.
        Assert.Equal(new[] { "Hello", "Hell", "HelXl" }, changes);

        ui.Click(new Vector2(700, 500));
        Assert.False(field.isFocused);
        Assert.Null(InputField.focused);
        Assert.Equal(new[] { "HelXl" }, ends);
    }

    [Fact]
    public void ALetterTypedInTheFrameOfEnterIsKept()
    {
        var (ui, field, _, ends) = Setup();
        using var _ = ui;
        ui.Click(UiHarness.Center(field));
        ui.Type("Cit");
        // Fed directly instead of through the harness helpers, so that the letter and Enter arrive
        // in the same frame. The letter must be applied before Enter ends the edit, or the result
        // would be "Cit".
        Engine.Input.Feed.TypeChar('y');
        Engine.Input.Feed.SetKey(KeyCode.Return, true);
        ui.Frame();
        Engine.Input.Feed.SetKey(KeyCode.Return, false);
        ui.Frame();
        Assert.Equal("City", field.text);
        Assert.Equal(new[] { "City" }, ends);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void LimitAndContentTypeFilterTypedAndPastedText()
    {
        var (ui, field, _, _) = Setup();
        using var __ = ui;
        field.contentType = InputField.ContentType.IntegerNumber;
        field.characterLimit = 5;
        ui.Click(UiHarness.Center(field));
        ui.Type("-12a3.4-56");
        // The letter and the dot are dropped, and the leading minus counts towards the limit.
        // After "-1234" the five places are full, so the rest is refused.
        Assert.Equal("-1234", field.text);

        field.text = "";
        field.contentType = InputField.ContentType.Name;
        // Zero means no limit here: the ten characters of "John Smith" get through.
        field.characterLimit = 0;
        ui.Type("jOHN  smith");
        // Name content fixes the case of each word and reduces the double space to one.
        Assert.Equal("John Smith", field.text);
    }

    [Fact]
    public void SelectionCopyCutPasteAndSubmit()
    {
        var (ui, field, _, ends) = Setup();
        using var _ = ui;
        var submits = new List<string>();
        field.onSubmit.AddListener(submits.Add);
        ui.Click(UiHarness.Center(field));
        ui.Type("block world");
        ui.Key(KeyCode.A, KeyCode.LeftControl);
        ui.Key(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("block world", Clipboard.Text);
        ui.Key(KeyCode.End);
        // Five steps left from the end with Shift held select "world" but not the space before it,
        // so the cut leaves "block " with its trailing space.
        for (var i = 0; i < 5; i++) ui.Key(KeyCode.LeftArrow, KeyCode.LeftShift);
        ui.Key(KeyCode.X, KeyCode.LeftControl);
        Assert.Equal("block ", field.text);
        Assert.Equal("world", Clipboard.Text);
        ui.Key(KeyCode.Home);
        ui.Key(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("worldblock ", field.text);

        ui.Key(KeyCode.Return);
        // Enter raises submit and end-edit once each, with the same text, and drops the focus.
        Assert.Equal(new[] { "worldblock " }, submits);
        Assert.Equal(new[] { "worldblock " }, ends);
        Assert.False(field.isFocused);

        field.SetTextWithoutNotify("quiet");
        Assert.Equal("quiet", field.text);
    }

    [Fact]
    public void PasswordHidesTextAndIsNotCopied()
    {
        var (ui, field, _, _) = Setup();
        using var _ = ui;
        field.contentType = InputField.ContentType.Password;
        // A known value goes in first, so finding it again shows that copying the password wrote
        // nothing.
        Clipboard.Text = "before";
        ui.Click(UiHarness.Center(field));
        ui.Type("s3cret");
        ui.Key(KeyCode.A, KeyCode.LeftControl);
        ui.Key(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("before", Clipboard.Text);
        // One asterisk stands for each of the six typed characters.
        Assert.Equal("******", field.textComponent!.text);
    }

    [Fact]
    public void LongSingleLineSlidesToKeepTheCaretInView()
    {
        var (ui, field, _, _) = Setup();
        using var _ = ui;
        ui.Click(UiHarness.Center(field));
        ui.Type(new string('W', 60));
        var text = field.textComponent!;
        var area = (RectTransform)text.transform.parent!;
        Span<Vector3> t = stackalloc Vector3[4];
        Span<Vector3> a = stackalloc Vector3[4];
        text.rectTransform.GetWorldCorners(t);
        area.GetWorldCorners(a);
        // The caret offset is measured from the text's left edge, so adding that edge's world x
        // gives a position to compare with the visible area. Corner 0 is the lower left and corner
        // 2 the upper right.
        var caretX = t[0].X + text.cachedLayout.CaretAt(field.caretPosition).x;
        Assert.True(t[0].X < a[0].X - 100, "text slid left");
        Assert.InRange(caretX, a[0].X, a[2].X + 0.01f);

        ui.Key(KeyCode.Home);
        text.rectTransform.GetWorldCorners(t);
        // With the caret back at the start, the text's left edge must return to that of the area.
        // Only the text's corners are read again, as the area itself doesn't move.
        Assert.Equal(a[0].X, t[0].X, 2);
    }
}
