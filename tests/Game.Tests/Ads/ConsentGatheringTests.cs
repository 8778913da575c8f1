using System.Collections;
using Engine;
using Services.Consent;
using Tamsy;

namespace Vesk.Tests.Ads;

/// <summary>The direct glue's consent gatherer keeps the player's stored answer.</summary>
public sealed class ConsentGatheringTests : IDisposable
{
    public ConsentGatheringTests()
    {
        HouseConsent.Reset();
        HouseConsent.ResetRunState();
        HouseConsent.UpdateDelayMilliseconds = 0;
    }

    public void Dispose()
    {
        HouseConsent.Reset();
        HouseConsent.ResetRunState();
    }

    [Fact]
    public void A_gathering_with_an_earlier_answer_keeps_it_shows_no_form_and_runs_the_follow_up_once_checked()
    {
        HouseConsent.Store(new ConsentChoices(false, true));
        var host = new HeadlessHost();
        var ump = new GameObject("UMP").AddComponent<UMP>();
        host.Step();
        Assert.True(ump.CanRequestAds);
        // The consent update logs from its worker thread too.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        LogCallback hook = (m, _, _) => lines.Enqueue(m);
        Log.MessageReceived += hook;
        try
        {
            var followUps = 0;
            IEnumerator FollowUp() { followUps++; yield break; }
            var answers = new List<bool>();
            // The service holds its answer while the second gathering comes: answered at once on a
            // worker thread, the first could end before the second asked, and nothing was checking.
            HouseConsent.Unresponsive = true;
            ump.StartRoutine(ump.DOGatherConsent(FollowUp(), answers.Add));
            ump.StartRoutine(ump.DOGatherConsent(null, answers.Add));
            HouseConsent.Unresponsive = false;
            Assert.Contains(lines.ToArray(), l => l.EndsWith(" CHECKING"));
            var end = DateTime.UtcNow.AddSeconds(30);
            while (!ump.Initialize && DateTime.UtcNow < end)
            {
                host.Step();
                Thread.Sleep(1);
            }
            host.Steps(3);
            Assert.True(ump.Initialize);
            Assert.True(HouseConsent.IsAnswered);
            Assert.Equal(new ConsentChoices(false, true), HouseConsent.StoredChoices);
            Assert.Null(ConsentDialog.Current);
            Assert.InRange(followUps, 1, 2); // the update's answer and the end of the wait may both start it
            Assert.Empty(answers);
        }
        finally
        {
            Log.MessageReceived -= hook;
        }
    }

    [Fact]
    public void The_reset_button_forgets_the_answer()
    {
        HouseConsent.Store(new ConsentChoices(true, true));
        new HeadlessHost();
        var ump = new GameObject("UMP").AddComponent<UMP>();
        ump.ResetConsentInformation();
        Assert.False(HouseConsent.IsAnswered);
        Assert.False(HouseConsent.CanRequestAds());
    }
}
