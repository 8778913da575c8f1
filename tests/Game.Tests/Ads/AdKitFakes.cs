/*
 * Provides hand-driven doubles for the ad kit, so tests decide when consent, mediation, loads and
 * shows finish. The start-up fakes count their calls and answer through an event or delegate, and
 * StartAtOnce wires them into a manager's providerFactory. In the ad fakes Load only counts; a
 * test then calls Loaded, Failed or Close to play the network or the player. Outcomes are raised
 * synchronously, inside the call that causes them.
 */
using PGKit.Ads;
using PGKit.Ads.Main;

namespace Vesk.Tests.Ads;

/// <summary>Consent and mediation stand-ins for the kit's start-up.</summary>
internal sealed class FakeConsent : IConsentProvider
{
    public bool CanRequest = true;
    public bool AnswerAtOnce = true;
    public int Requests;
    public event Action OnDismissed = static () => { };
    public void RequestConsent()
    {
        Requests++;
        // With AnswerAtOnce the dismissal is raised before RequestConsent returns; otherwise the
        // request stays open until the test calls Dismiss.
        if (AnswerAtOnce)
            OnDismissed();
    }
    public void Dismiss() => OnDismissed();
    public bool CanRequestAds() => CanRequest;
}

internal sealed class FakeMediation : IMediationProvider
{
    public int Starts;
    public Action? Completed;
    public void Initialize()
    {
        Starts++;
        // Completion fires inside Initialize, so a handler has to be attached beforehand or it
        // misses the notice.
        Completed?.Invoke();
    }
}

internal sealed class FakeConfig : IConfigProvider
{
    public int Runs;
    public void RunConfig() => Runs++;
}

internal static class AdKitFakes
{
    /// <summary>Consent answered at once, mediation completing at once.</summary>
    public static void StartAtOnce(PelgrinAdsManager kit)
    {
        kit.providerFactory = () =>
        {
            // Each factory call makes its own mediation, and the last argument attaches the kit's
            // handler to that same instance.
            var mediation = new FakeMediation();
            return new AdKitProviders(new FakeConfig(), new FakeConsent(), mediation, done => mediation.Completed += done);
        };
    }
}

/// <summary>A full-screen unit whose readiness and show outcome a test decides.</summary>
internal sealed class FakeInterstitial : IAdsInterstitial, IAdsRemovable
{
    public bool Ready = true;
    /// <summary>Answer false at once without starting (it stopped being ready).</summary>
    public bool RefuseShow;
    public int Shows, Loads;
    public bool Showing;
    private Action<bool>? _callback;

    public event Action OnLoadFailed = static () => { };
    public event Action OnLoadSucceed = static () => { };
    public event Action OnClosed = static () => { };

    public void Load() => Loads++;
    public void Show(Action<bool>? callback)
    {
        Shows++;
        // A refusal answers false inside the call and leaves Showing and _callback as they were,
        // so no Close is due for it.
        if (RefuseShow || !Ready)
        {
            callback?.Invoke(false);
            return;
        }
        Showing = true;
        _callback = callback;
    }
    /// <summary>The player closes the ad.</summary>
    public void Close()
    {
        Showing = false;
        Ready = false;
        // The callback leaves the field before it runs, so a show started from inside it can store
        // its own. The answer comes before OnClosed.
        var cb = _callback;
        _callback = null;
        cb?.Invoke(true);
        OnClosed();
    }
    public void Loaded() { Ready = true; OnLoadSucceed(); }
    public void Failed() => OnLoadFailed();
    /// <summary>
    /// Ready stays true during a show, hence the extra test of Showing.
    /// </summary>
    public bool IsReady() => Ready && !Showing;
    public void SetRefreshTime(long seconds) { }
    public void SetQuitButtonScale(float scale) { }
    public void SetQuitButtonCoverScale(float scale) { }
    public void OnRemoved() { }
}

/// <summary>A banner that is on screen only once loaded and asked to show.</summary>
internal sealed class FakeBanner : IAdsBanner
{
    public bool Ready;
    public bool Wanted;
    public int Loads;
    /// <summary>
    /// Show before Loaded leaves this false; Loaded then sets Ready and turns it true without a
    /// second Show.
    /// </summary>
    public bool OnScreen => Ready && Wanted;
    public event Action OnShowed = static () => { };
    public event Action OnHidden = static () => { };
    public event Action OnLoadFailed = static () => { };
    public event Action OnLoadSucceed = static () => { };
    public bool IsShowed() => Wanted;
    public void Show() { Wanted = true; OnShowed(); }
    public void Hide() { Wanted = false; OnHidden(); }
    public void Load() => Loads++;
    public void Loaded() { Ready = true; OnLoadSucceed(); }
    public bool IsReady() => Ready;
    public void SetRefreshTime(long seconds) { }
    public void SetBannerTheme(string theme) { }
    internal void Unused() => OnLoadFailed();
}
