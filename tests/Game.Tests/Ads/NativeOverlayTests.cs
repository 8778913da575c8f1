/*
 * Checks the native overlay stack from options to plug-in callbacks. NativeOptions.Builder is
 * tested alone; the NativeOverlay handle runs over FakeClient, which records each call and raises
 * notices on demand; DesktopNativeOverlay is called from a real worker thread. One client can
 * yield many handles, one per successful load, and much of what is checked is that these handles
 * share the client without paying, pausing or closing twice. Time scale, audio pause and the pause
 * handlers are global state, so the tests read them directly.
 */
using Engine;
using Services.Ads;
using TovKit.Monetize.Ads;
using Vesk.Tests.Core;

namespace Vesk.Tests.Ads;

public class NativeOverlayTests
{
    /// <summary>A client that records what the handle asks of it and lets the test raise its notices.</summary>
    private sealed class FakeClient : INativeOverlay
    {
        /// <summary>
        /// Calls in the order they came, each with its argument, so a test can compare clamped
        /// values and sequences as plain text.
        /// </summary>
        public readonly List<string> Calls = new();
        public event Action? OnImpression;
        public event Action? OnClicked;
        public event Action? OnClosed;
        public event Action? OnLoadSucceed;
        public event Action<HouseAdValue>? OnAdPaid;
        public event Action<LoadAdError>? OnLoadFailed;
        public void Load() => Calls.Add("load");
        public void Show() => Calls.Add("show");
        public void Hide() => Calls.Add("hide");
        public void Destroy() => Calls.Add("destroy");
        public void OnApplicationPause(bool pauseStatus) => Calls.Add("pause " + pauseStatus);
        public void setQuitButtonScale(float scale) => Calls.Add("quit " + scale);
        public void setBannerTheme(string theme) => Calls.Add("theme " + theme);
        public void setRefreshTime(long seconds) => Calls.Add("refresh " + seconds);
        public void setQuitButtonCoverScale(float scale) => Calls.Add("cover " + scale);
        /// <summary>
        /// Listeners run inside this call, so a test can assert on the next line without stepping
        /// the host.
        /// </summary>
        public void Succeed() => OnLoadSucceed?.Invoke();
        public void Close() => OnClosed?.Invoke();
        public void Paid() => OnAdPaid?.Invoke(new HouseAdValue(3000, "USD", 1));
        /// <summary>
        /// Counts the handlers on the shared lifecycle object, not those of this client alone; 0
        /// when there is no such object.
        /// </summary>
        public int PauseHandlers => AdsLifecycle.Current?.HandlerCount ?? 0;
        internal void Unused()
        {
            OnImpression?.Invoke();
            OnClicked?.Invoke();
            OnAdPaid?.Invoke(default);
            OnLoadFailed?.Invoke(new LoadAdError(null));
        }
    }

    [Fact]
    public void TheBuilderChecksTheIdFirstThenTheTemplateAndHandsOutItsOneOptions()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(1080, 1920, reset: false);
        // Neither id nor template is set here, so the message about the id shows which check comes
        // first.
        var none = Assert.Throws<ArgumentException>(() => new NativeOptions.Builder().Build(""));
        Assert.Equal("AdUnitID must be set.", none.Message);
        var builder = new NativeOptions.Builder().Template("");
        Assert.Equal("Template must be set.", Assert.Throws<ArgumentException>(() => builder.Build("unit")).Message);
        Assert.Null(builder.Template("banner").Build("unit").QuitType); // no Quit: null goes to the plug-in

        var options = new NativeOptions.Builder()
            .Template(NativeOptions.TEMPLATE_BANNER)
            .PositionAndSize(new Rect(0, 0, 1080, 150), true)
            .Quit(NativeOptions.NATIVE_QUIT, 20, 40)
            .Build("unit");
        // The rectangle was given from the bottom edge and comes out from the top: 1920 - 0 - 150
        // = 1770.
        Assert.Equal(new Rect(0, 1770, 1080, 150), options.Rect);
        // Quit sets only the top and end paddings; start and bottom stay at 0.
        Assert.Equal((20f, 40f, 0f, 0f), (options.PaddingTop, options.PaddingEnd, options.PaddingStart, options.PaddingBottom));

        var shared = new NativeOptions.Builder().SetOptionFullScreen("");
        var first = shared.Build("a");
        // Changed after Build on purpose: the builder hands out the object it keeps, so the
        // options already held as first see the 30 as well.
        shared.Refresh(30);
        Assert.Same(first, shared.Build("a"));
        Assert.Equal(30, first.RefreshSeconds);
        Assert.Equal("portrait", first.TemplateName); // the 1080×1920 screen stands upright
        GC.KeepAlive(host);
    }

    /// <summary>
    /// Only the two landscape values give the landscape template; auto-rotation, which names no
    /// fixed side, falls to portrait.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.LandscapeRight, "landscape")]
    [InlineData(ScreenOrientation.LandscapeLeft, "landscape")]
    [InlineData(ScreenOrientation.AutoRotation, "portrait")]
    [InlineData(ScreenOrientation.PortraitUpsideDown, "portrait")]
    public void AnEmptyTemplateFollowsTheOrientation(ScreenOrientation orientation, string expected) =>
        Assert.Equal(expected, NativeOptions.AutoTemplate("", orientation));

    [Fact]
    public void APausingShowRestoresItsTimeScaleBeforeCloseListenersRun()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var client = new FakeClient();
        var handles = new List<NativeOverlay?>();
        // The true asks for a handle that pauses the game while it is shown; the callback runs
        // once for each successful load.
        NativeOverlay.Load(client, true, (overlay, _) => handles.Add(overlay));
        client.Succeed();
        client.Succeed(); // every success is a fresh handle
        Assert.Equal(2, handles.Count);
        Assert.NotSame(handles[0], handles[1]);

        var overlay = handles[1]!;
        // A value other than the usual 1, so that restoring the old scale can be told from
        // resetting it.
        Time.timeScale = 0.5f;
        overlay.Show();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.True(NativeOverlay.AnyHoldsGame);
        // No time scale set here is -1, and audioSeen starts as true, so a listener that never ran
        // would fail the checks below.
        float seen = -1f;
        var audioSeen = true;
        // The values are taken inside the listener, because after Close has returned the order of
        // restoring and notifying can no longer be seen.
        overlay.OnClosed += () => { seen = Time.timeScale; audioSeen = AudioListener.pause; };
        client.Close();
        Assert.Equal(0.5f, seen);
        Assert.False(audioSeen);
        Assert.False(NativeOverlay.AnyHoldsGame);

        // Shown while another pause held the game (time scale 0), which lets go before the close:
        // the game runs again, it is not left frozen at the 0 it saw.
        Time.timeScale = 0f;
        overlay.Show();
        // The second Show finds the scale at 0 because of the first; one close must still release
        // the game, and to 1, since the remembered scale was 0.
        overlay.Show();
        client.Close();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);

        overlay.SetScaleButtonQuit(5f);
        overlay.SetScaleButtonQuit(0f);
        overlay.SetScaleButtonQuitCover(0f);
        overlay.SetScaleButtonQuitCover(3f);
        // The quit button's scale is held to 0.1 to 1 and its cover's to 0.5 to 2: 5 becomes 1, 0
        // becomes 0.1, then 0 becomes 0.5 and 3 becomes 2.
        Assert.Equal(new[] { "quit 1", "quit 0.1", "cover 0.5", "cover 2" }, client.Calls.Where(c => c.StartsWith("quit") || c.StartsWith("cover")));

        // A destroyed handle ignores everything, Show included: no pause nothing would lift.
        overlay.Destroy();
        // Drops what was recorded up to and including Destroy, so that anything in the list
        // afterwards came through the dead handle.
        client.Calls.Clear();
        Time.timeScale = 1f;
        overlay.Show();
        overlay.Hide();
        overlay.SetRefreshTime(5);
        Assert.Empty(client.Calls);
        Assert.Equal(1f, Time.timeScale);
        host.Step();
    }

    [Fact]
    public void ARefreshedOverlayPaysOncePerImpressionAndKeepsAShowsCloseListener()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var client = new FakeClient();
        NativeOverlay? current = null;
        var paid = 0;
        void Pay(HouseAdValue _) => paid++;
        NativeOverlay.Load(client, true, (overlay, _) =>
        {
            current = overlay;
            overlay!.OnAdPaid += Pay; // as the units do on every handle
        });
        client.Succeed();
        // Keeps the first handle, as each later success replaces current.
        var shown = current!;
        var closes = 0;
        shown.OnClosed += () => closes++;
        shown.Show();
        client.Succeed(); // a reload while the ad is up
        // Three handles now stand on one client, each with its own Pay listener; if all of them
        // passed the notice on, one impression would be paid three times.
        client.Succeed();
        client.Paid();
        Assert.Equal(1, paid);
        // The three handles also share one pause handler; otherwise the client would hear each
        // pause several times.
        Assert.Equal(1, client.PauseHandlers);
        client.Close();
        // The listener sits on the handle that was shown, not on the newest one, and must still
        // hear the close exactly once.
        Assert.Equal(1, closes);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(NativeOverlay.AnyHoldsGame);
        host.Step();
    }

    [Fact]
    public void PausesReachEveryLiveClientUntilItsHandleIsDestroyed()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var clients = new[] { new FakeClient(), new FakeClient(), new FakeClient() };
        var handles = new List<NativeOverlay>();
        foreach (var c in clients)
        {
            NativeOverlay.Load(c, false, (o, _) => handles.Add(o!));
            c.Succeed();
        }
        Application.NotifyPause(true);
        // Destroyed between pause and resume, so the first client hears only the pause, while the
        // last one shows that the removal does not make the others miss the resume.
        handles[0].Destroy();
        Application.NotifyPause(false);
        Assert.Equal(new[] { "pause True" }, clients[0].Calls.Where(c => c.StartsWith("pause")));
        Assert.Equal(new[] { "pause True", "pause False" }, clients[2].Calls.Where(c => c.StartsWith("pause")));
        Assert.NotNull(GameObject.Find("TovKitAdsLifecycle"));
        host.Step();
    }

    [Fact]
    public void PluginCallbacksFromAWorkerReachListenersOnTheMainThread()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        var client = new DesktopNativeOverlay("house.native.full", -1, 0, 0, 100, 100, "landscape", "inter3", 0, 0, 0, 0, true, 3, true);
        var threads = new List<bool>();
        HouseAdValue paid = default;
        LoadAdError? error = null;
        // Each listener records whether it runs on the main thread, so the list gives both the
        // number of notices and their thread.
        client.OnLoadSucceed += () => threads.Add(MainThread.IsMainThread);
        client.OnClosed += () => threads.Add(MainThread.IsMainThread);
        client.OnAdPaid += v => { paid = v; threads.Add(MainThread.IsMainThread); };
        client.OnLoadFailed += e => { error = e; threads.Add(MainThread.IsMainThread); };
        var callback = (IHouseNativeOverlayCallback)client;
        var value = new ReadOnMain();
        var worker = new Thread(() =>
        {
            callback.onLoadSucceed();
            callback.onClosed();
            callback.onAdPaid(value);
            callback.onLoadFailed(null);
        });
        worker.Start();
        // After the join all four callbacks have returned, so an empty list means that the notices
        // are queued, not that they are still on their way.
        worker.Join();
        Assert.Empty(threads);
        Assert.False(value.Read); // nothing is read on the plug-in's thread
        // A single frame delivers all four queued notices.
        host.Step();
        Assert.Equal(new[] { true, true, true, true }, threads);
        Assert.Equal(new HouseAdValue(1500, "USD", 1), paid);
        // The worker passed null as the error; the listener still gets a LoadAdError, whose text
        // falls back to its type name.
        Assert.Equal(typeof(LoadAdError).FullName, error!.ToString());
        // An error object that throws while being turned into text must not break the report, so a
        // fixed message takes its place.
        Assert.Equal("(android error)", new LoadAdError(new Throwing()).Message);
    }

    /// <summary>
    /// An ad value that notes when its currency or amount is read, which reveals the thread
    /// boundary: false after the worker ends, read only once the host steps.
    /// </summary>
    private sealed class ReadOnMain : IHouseNativeAdValue
    {
        public bool Read;
        public string getCurrencyCode() { Read = true; return "USD"; }
        public long getValueMicros() { Read = true; return 1500; }
        public int getPrecisionType() => 1;
    }

    private sealed class Throwing
    {
        public override string ToString() => throw new InvalidOperationException();
    }
}
