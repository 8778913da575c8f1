using Engine;
using PGKit.Ads;
using PGKit.Ads.AdMob;
using Services.Consent;

namespace Vesk.Tests.Ads;

/// <summary>The kit's consent step over the consent service: its two 8 s watches and a late answer.</summary>
public sealed class ConsentWatchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _timeouts = new();
    private readonly LogCallback _hook;

    public ConsentWatchTests()
    {
        HouseConsent.Reset();
        HouseConsent.ResetRunState();
        HouseConsent.UpdateDelayMilliseconds = 0;
        _hook = (m, _, t) => { if (t == LogType.Warning && m.Contains("Timed out waiting for consent callback")) _timeouts.Add(m); };
        Log.MessageReceived += _hook;
    }

    public void Dispose()
    {
        Log.MessageReceived -= _hook;
        HouseConsent.Reset();
        HouseConsent.ResetRunState();
    }

    private (GoogleUMPConsent consent, List<double> dismissed) Start()
    {
        var consent = new GoogleUMPConsent();
        var dismissed = new List<double>();
        consent.OnDismissed += () => dismissed.Add(Time.realtimeSinceStartupAsDouble);
        consent.RequestConsent();
        return (consent, dismissed);
    }

    /// <summary>
    /// Steps until the condition holds. The consent service answers on a worker thread, so before
    /// each frame the test waits (in wall-clock time) for that answer's hop to be queued: the
    /// engine's clock, which the watches use, moves only when there is something to run.
    /// </summary>
    private bool Until(Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            while (MainThread.PendingCount == 0)
            {
                if (DateTime.UtcNow > end) return false;
                Thread.Sleep(1);
            }
            _host.Step();
        }
        return true;
    }

    [Fact]
    public void A_stored_answer_ends_the_step_after_the_form_step_and_cancels_both_watches()
    {
        HouseConsent.Store(new ConsentChoices(false, true));
        var (_, dismissed) = Start();
        Assert.True(Until(() => dismissed.Count == 1));
        _host.RunFor(20);
        Assert.Single(dismissed);
        Assert.Empty(_timeouts);
        Assert.Null(ConsentDialog.Current);
    }

    [Theory]
    [InlineData(true, 8.0)]
    [InlineData(false, 16.0)]
    public void A_silent_service_ends_the_step_after_one_or_two_watches(bool canRequestAds, double after)
    {
        if (canRequestAds) HouseConsent.Store(new ConsentChoices(true, true));
        HouseConsent.Unresponsive = true;
        var t0 = Time.realtimeSinceStartupAsDouble;
        var (_, dismissed) = Start();
        _host.RunFor((float)after - 0.1f);
        Assert.Empty(dismissed);
        _host.RunFor(0.2f);
        var at = Assert.Single(dismissed);
        Assert.InRange(at - t0, after - 0.05, after + 0.05);
        Assert.Equal(canRequestAds ? 1 : 2, _timeouts.Count);
    }

    [Fact]
    public void An_answer_after_the_watch_allowing_ads_starts_the_mediation_once()
    {
        var (consent, dismissed) = Start();
        var mediation = new FakeMediation();
        var manager = new AdsManager(consent, false) { mediations = new IMediationProvider[] { mediation } };
        Assert.True(Until(() => ConsentDialog.Current != null));
        var formAsked = Time.realtimeSinceStartupAsDouble;
        // The form stays open: the step ends 8 s after the form was asked for, without ads.
        _host.RunFor(8.1f);
        var at = Assert.Single(dismissed);
        Assert.InRange(at - formAsked, 7.9, 8.1);
        Assert.Equal(0, mediation.Starts);

        _host.RunFor(12);
        ConsentDialog.Current!.SaveChoices(); // both switches off is an answer too
        Assert.True(Until(() => dismissed.Count == 2));
        Assert.Equal(1, mediation.Starts);
        Assert.True(HouseConsent.IsAnswered);
        _host.RunFor(10);
        Assert.Equal(2, dismissed.Count);
        Assert.Equal(1, mediation.Starts);
        manager.Dispose();
    }
}
