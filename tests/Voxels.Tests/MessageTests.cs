/*
 * Asks for the same message every frame and checks through the log event that a repeat is logged
 * again only once the earlier one has expired.
 */
using Engine;

namespace Voxels.Tests;

public class MessageTests
{
    [Fact]
    public void A_message_asked_for_every_frame_is_logged_once_and_again_only_after_it_has_gone()
    {
        using var f = new WorldFixture();
        var lines = new List<string>();
        LogCallback listener = (m, _, _) => { if (m.Contains("too far", StringComparison.Ordinal)) lines.Add(m); };
        Log.MessageReceived += listener;
        try
        {
            // Sixty steps cover one second of the message's four; the later run of five seconds
            // outlasts it.
            for (int i = 0; i < 60; i++)
            {
                f.env.ShowMessage("<color=red>Block is too far to destroy</color>", 4f);
                f.host.Step(1f / 60f);
            }
            Assert.Single(lines);
            Assert.Equal("<color=red>Block is too far to destroy</color>", f.env.currentMessage);
            f.host.RunFor(5f);
            Assert.Equal("", f.env.currentMessage);
            f.env.ShowMessage("<color=red>Block is too far to destroy</color>", 4f);
            Assert.Equal(2, lines.Count);
        }
        finally
        {
            // The event is static and outlives the test, so the listener must go even when an
            // assertion throws.
            Log.MessageReceived -= listener;
        }
    }
}
