/*
 * Checks what a log message looks like on the console and to listeners of Log.MessageReceived. The
 * console gets text without markup and shows debug lines only when ShowDebug is on, while
 * listeners get the message as written, its type and a stack trace. Console.Out, the listeners and
 * the Log settings are shared by the whole process, so tests that change them put them back in a
 * finally block.
 */
namespace Engine.Tests.Core;

public sealed class LogSinkTests
{
    /// <summary>
    /// Only known markup is removed: the angle brackets of a generic type or a comparison must
    /// survive.
    /// </summary>
    [Theory]
    [InlineData("<color=green>[Vesk] Save game manual</color>", "[Vesk] Save game manual")]
    [InlineData("<b>bold</b> and <color=#FF0000AA>red</color>", "bold and red")]
    [InlineData("List<int> and a < b stay as typed", "List<int> and a < b stay as typed")]
    [InlineData("no markup", "no markup")]
    public void ConsoleLinesLoseTheirMarkup(string line, string plain) => Assert.Equal(plain, Log.ToPlainText(line));

    [Fact]
    public void TheConsoleGetsPlainTextWhileListenersGetTheMarkup()
    {
        // Starts from the defaults, so that a sink changed elsewhere does not affect what is
        // captured.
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
        // The space before the closing tag belongs to the message and is kept.
        Assert.Equal("[Vesk] init ad done " + Environment.NewLine, captured.ToString());
        Assert.Equal(new[] { "<color=green>[Vesk] init ad done </color>" }, heard);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "number Gold 5")]
    public void DebugLinesReachTheConsoleOnlyAtTheDebugLevelAndListenersAlways(bool showDebug, string console)
    {
        Log.ResetDefaults();
        var heard = new List<(string, LogType)>();
        LogCallback listener = (m, _, t) => heard.Add((m, t));
        Log.MessageReceived += listener;
        var output = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        bool before = Log.ShowDebug;
        Log.ShowDebug = showDebug;
        try { Log.Debug("number Gold 5"); }
        finally
        {
            Log.ShowDebug = before;
            Console.SetOut(output);
            Log.MessageReceived -= listener;
        }
        // Trimming drops the line ending, so a silent console compares as an empty string.
        Assert.Equal(console, captured.ToString().TrimEnd());
        Assert.Equal(new[] { ("number Gold 5", LogType.Log) }, heard);
    }

    /// <summary>
    /// Written last in LogFromOptimisedCode, so that none of its logging calls is in tail position.
    /// </summary>
    private static int s_logged;

    // Optimised at its first call, so the logging calls may be inlined into it and hand on to the
    // writer by tail calls (none of its own: a call of its last line would leave its frame).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void LogFromOptimisedCode()
    {
        Log.Error("optimised error");
        Log.Warning("optimised warning");
        Log.Info("optimised line");
        s_logged++;
    }

    [Fact]
    public void The_stack_a_listener_hears_starts_at_the_code_that_logged_even_when_optimised()
    {
        Log.ResetDefaults();
        // Listeners are still called without a sink, so the test's error lines need not be
        // printed.
        Log.Sink = null;
        var stacks = new List<string>();
        LogCallback listener = (_, stack, _) => stacks.Add(stack);
        Log.MessageReceived += listener;
        try { LogFromOptimisedCode(); }
        finally { Log.ResetDefaults(); }
        Assert.Equal(3, stacks.Count);
        // If the logger skipped too few or too many frames, the first line would name another
        // method.
        foreach (var stack in stacks)
            Assert.StartsWith($"   at {typeof(LogSinkTests).FullName}.{nameof(LogFromOptimisedCode)}()", stack);
    }
}
