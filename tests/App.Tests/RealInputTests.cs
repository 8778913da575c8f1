namespace App.Tests;

/// <summary>
/// The one run of the real input path: keys and clicks sent from outside by xdotool reach the
/// window's input module and a button. Every step waits for the game to report the last one
/// (focus, then the pointer's position, then each event), never for a time.
/// </summary>
public sealed class RealInputTests
{
    // Each event is one frame's work once the window is up; a minute means it never came.
    private static readonly TimeSpan Step = TimeSpan.FromMinutes(1);

    [Fact]
    public void Keys_and_clicks_sent_from_outside_reach_the_input_module_and_a_button()
    {
        using var x = XServer.Start();
        using var game = new GameProcess(x, "--scene", "input-check");
        game.WaitForLine("[InputCheck] ready");
        var window = x.Tool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0];

        // Without a window manager nothing gives the window the keyboard: it is asked for, and the game must say it has it.
        x.Tool("windowfocus", "--sync", window);
        game.WaitFor("focus", lines => lines.LastOrDefault(l => l.StartsWith("[InputCheck] focus ", StringComparison.Ordinal)) == "[InputCheck] focus True", Step);

        // The window learns where the pointer is from motion alone; the engine's y counts from the bottom.
        x.Tool("mousemove", "--window", window, "--sync", "640", "330");
        int seen = game.WaitForLine("[InputCheck] pointer 640 390", 0, Step);

        x.Tool("key", "e");
        seen = game.WaitForLine("[InputCheck] key E down", seen, Step);
        game.WaitForLine("[InputCheck] key E up", seen, Step);

        seen = game.LineCount;
        x.Tool("click", "1");
        game.WaitForLine("[InputCheck] mouse 0 down", seen, Step);
        game.WaitForLine("[InputCheck] mouse 0 up", seen, Step);
        game.WaitForLine("[InputCheck] button clicked 1", seen, Step);
    }
}
