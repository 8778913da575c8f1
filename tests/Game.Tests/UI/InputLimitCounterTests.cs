/*
 * Checks that the counter attached to an input field follows its length against the character
 * limit and changes colour once the limit is reached.
 */
using Engine;
using Engine.UI;
using Vesk.UI;

namespace Vesk.Tests.UI;

public class InputLimitCounterTests
{
    [Fact]
    public void The_counter_shows_the_length_against_the_limit_and_turns_gold_when_the_field_is_full()
    {
        var host = new HeadlessHost();
        var canvas = UIFactory.CreateCanvas("c", 0);
        var field = UIFactory.CreateInputField(canvas.transform, "Name", "Name");
        field.characterLimit = SaveNameCharacter.MaxNameLength;
        var counter = InputLimitCounter.Attach(field).counter!;
        field.text = "Test";
        host.Steps(2);
        Assert.Equal("4/8", counter.text);
        Assert.Equal(UITheme.TextSecondary, counter.color);

        // Ten characters against a limit of eight: the field keeps "Tester J", so the counter
        // reads the trimmed text and shows 8/8.
        field.text = "Tester Joe";
        host.Steps(2);
        Assert.Equal("Tester J", field.text);
        Assert.Equal("8/8", counter.text);
        Assert.Equal(UITheme.Gold, counter.color);
    }
}
