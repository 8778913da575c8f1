namespace Engine.Tests.Core;

public sealed class LogSinkTests
{
    [Theory]
    [InlineData("<color=green>[Vesk] Save game manual</color>", "[Vesk] Save game manual")]
    [InlineData("<b>bold</b> and <color=#FF0000AA>red</color>", "bold and red")]
    [InlineData("List<int> and a < b stay as typed", "List<int> and a < b stay as typed")]
    [InlineData("no markup", "no markup")]
    public void ConsoleLinesLoseTheirMarkup(string line, string plain) => Assert.Equal(plain, Log.ToPlainText(line));

    [Fact]
    public void TheConsoleGetsPlainTextWhileListenersGetTheMarkup()
    {
        Log.ResetDefaults();
        var heard = new List<string>();
        LogCallback listener = (m, _, _) => heard.Add(m);
        Log.MessageReceived += listener;
        var console = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try { Log.Info("<color=green>[Vesk] init ad done </color>"); }
        finally
        {
            Console.SetOut(console);
            Log.MessageReceived -= listener;
        }
        Assert.Equal("[Vesk] init ad done " + Environment.NewLine, captured.ToString());
        Assert.Equal(new[] { "<color=green>[Vesk] init ad done </color>" }, heard);
    }
}
