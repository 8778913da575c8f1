/*
 * Checks three pieces of currency and life display: a counter that rolls to a short text, the
 * percent and colour of the life bar, and pooled icons that fly to a target. The counter and the
 * icons run with the time scale at zero, so they finish only if they follow real time. The life
 * checks call static functions and need no scene.
 */
using Engine;
using Engine.UI;
using Vesk.Data;
using Vesk.UI;
using Vesk.UI.Other;

namespace Vesk.Tests.UI;

public class CurrencyAndFlyTests
{
    [Theory]
    [InlineData(1_260_000, "1.3m")]
    [InlineData(150_000, "150k")]
    [InlineData(99_999, "99999")]
    [InlineData(0, "0")]
    public void ACounterRollsToTheFormattedValueInRealTime(int value, string text)
    {
        using var ui = new UiFixture();
        var variable = new RuntimeIntVariableSO { value_Type = Value_type.Coin };
        var counter = UIFactory.CreateUIObject("counter", ui.Canvas.transform).AddComponent<RuntimeIntValue>();
        counter.variableSO = variable;
        counter.variableTxt = UIFactory.CreateText(counter.transform, "t", "");
        ui.Host.Step();
        Time.timeScale = 0f;
        variable.RuntimeValue = value;
        ui.Host.RunFor(1.2f);
        // The time scale is static and outlives the test, so it goes back to 1 before the
        // assertion can throw.
        Time.timeScale = 1f;
        Assert.Equal(text, counter.variableTxt.text);
    }

    /// <summary>
    /// The rows sit close to the limits: 27 of 30 is 90 percent and still yellow, while 28 of 30 is
    /// 93.3, cut to 93, and green. At 30 percent the colour is still red.
    /// </summary>
    [Theory]
    [InlineData(15, 30, 50, "orange")]
    [InlineData(27, 30, 90, "yellow")]
    [InlineData(28, 30, 93, "green")]
    [InlineData(9, 30, 30, "red")]
    [InlineData(0, 30, 0, "red")]
    public void LifeShowsItsPercentInItsColour(int life, int max, int percent, string colour)
    {
        var orange = new Color(1f, 0.65f, 0f, 1f);
        Assert.Equal(percent, UserInfoBox.LifePercent(life, max));
        var expected = colour switch
        {
            "orange" => orange,
            "yellow" => UserInfoBox.Yellow,
            "green" => UserInfoBox.Green,
            _ => UserInfoBox.Red,
        };
        Assert.Equal(expected, UserInfoBox.LifeColor(percent, orange));
    }

    [Fact]
    public void AtMostFiveIconsFlyAndThePoolGrowsThenTakesThemBack()
    {
        using var ui = new UiFixture();
        var fly = UIFactory.CreateUIObject("fly", ui.Canvas.transform).AddComponent<FlyAnim>();
        var start = UIFactory.CreateUIObject("start", ui.Canvas.transform).transform;
        var target = UIFactory.CreateUIObject("target", ui.Canvas.transform).transform;
        Assert.Equal(20, fly.coinPool.Count);

        fly.PlayAnimation(start, target, true, 1);
        Assert.Equal(1, fly.InFlight);
        // A count of 250 adds only five icons, giving 1 + 5 = 6 in flight.
        fly.PlayAnimation(start, target, true, 250);
        Assert.Equal(6, fly.InFlight);
        for (var i = 0; i < 4; i++)
            fly.PlayAnimation(start, target, true, 5);
        // Four more calls of five make 6 + 20 = 26. The pool held 20, so six icons had to be
        // created, and all 26 return to it later.
        Assert.Equal(26, fly.InFlight);
        Assert.Empty(fly.coinPool);

        Time.timeScale = 0f;
        ui.Host.RunFor(1.2f);
        Time.timeScale = 1f;
        Assert.Equal(0, fly.InFlight);
        Assert.Equal(26, fly.coinPool.Count);
        Assert.All(fly.coinPool, icon => Assert.False(icon.gameObject.activeSelf));
        Assert.Equal(20, fly.gemPool.Count);

        // A missing start or a count of zero launches nothing.
        fly.PlayAnimation(null, target, false, 5);
        fly.PlayAnimation(start, target, false, 0);
        Assert.Equal(0, fly.InFlight);
    }
}
