/*
 * Drives SceneController through real scene loads on a headless engine and measures them in
 * simulated time. The nested Loader registers three tiny scenes, makes one active and wires a
 * controller to a loading screen; a test then starts a load through the static LoadScene and steps
 * the host until IsLoadRunning drops. Further tests cover refused requests, loading with no
 * controller present, and the separate break overlay with its delayed callback.
 */
using Engine;
using Vesk.Controller;

namespace Vesk.Tests.Core;

public class SceneLoaderTests
{
    private sealed class Loader
    {
        public readonly HeadlessHost Host = new(reset: false);
        public readonly SceneController Controller;
        public readonly GameObject Screen = new("loading screen");

        public Loader()
        {
            SceneManager.Register("Start", _ => new GameObject("start"));
            SceneManager.Register("Next", _ => new GameObject("next"));
            SceneManager.Register("Other", _ => new GameObject("other"));
            // Start has to be active first, so that there is a scene to leave and one to refuse as
            // already active.
            SceneManager.LoadScene("Start");
            var holder = new GameObject("loader");
            Controller = holder.AddComponent<SceneController>();
            Controller.popupLoading = Screen;
            Screen.SetActive(false);
            Host.Step();
        }

        /// <summary>Steps until the load is over; returns the simulated seconds since <paramref name="start"/>.</summary>
        public float RunLoad(float start)
        {
            // The limit of 5000 turns a load that never finishes into a failed assert instead of
            // an endless loop.
            Assert.True(Host.RunUntil(() => !SceneController.IsLoadRunning, 5000));
            return Time.time - start;
        }
    }

    [Fact]
    public void TheLoadingScreenStaysAtLeastTwoSeconds()
    {
        using var env = new CoreTestEnv();
        var loader = new Loader();
        // A load started from a paused game must set the time scale back to 1 at once, before any
        // step is taken.
        Time.timeScale = 0f;
        var start = Time.time;
        // Half a second is below the two-second minimum, so the measured time must land just above
        // 2 and not near 0.5.
        SceneController.LoadScene("Next", LoadSceneMode.Single, 0.5f);
        Assert.Equal(1f, Time.timeScale);
        loader.Host.Steps(5);
        Assert.True(loader.Screen.activeSelf);
        var seconds = loader.RunLoad(start);
        Assert.InRange(seconds, 2f, 2.3f);
        Assert.False(loader.Screen.activeSelf);
        Assert.Equal("Next", SceneManager.GetActiveScene().name);
        Assert.Equal("100%", loader.Controller.ProgressLabel);
    }

    [Fact]
    public void ASecondRequestDuringALoadIsIgnored()
    {
        using var env = new CoreTestEnv();
        var loader = new Loader();
        SceneController.LoadScene("Next");
        loader.Host.Steps(3);
        SceneController.LoadScene("Other");
        loader.RunLoad(0f);
        // The load has ended by now, so a missing Other shows that the second request was dropped
        // and not queued.
        Assert.NotNull(SceneManager.GetSceneByName("Next"));
        Assert.Null(SceneManager.GetSceneByName("Other"));
    }

    [Fact]
    public void LoadingTheActiveSceneIsRefused()
    {
        using var env = new CoreTestEnv();
        var loader = new Loader();
        SceneController.LoadScene("Start");
        Assert.False(SceneController.IsLoadRunning);
        Assert.True(env.Logged(LogType.Warning, "same scene -> use method reload"));
        SceneController.LoadScene("");
        Assert.False(SceneController.IsLoadRunning);
    }

    [Fact]
    public void ForcingTheScreenOffRunsTheRestTwentyTimesFaster()
    {
        using var env = new CoreTestEnv();
        var loader = new Loader();
        // Of the 20 seconds asked for, 2 pass normally and 18 remain; at twenty times the speed
        // that is 18 / 20 = 0.9 seconds, inside the range below.
        SceneController.LoadScene("Next", LoadSceneMode.Single, 20f);
        loader.Host.RunFor(2f);
        loader.Controller.OnForceHideLoadingScene();
        var rest = loader.RunLoad(Time.time);
        Assert.InRange(rest, 0.85f, 1.0f);
    }

    [Fact]
    public void WithoutALoaderTheSceneStillLoads()
    {
        using var env = new CoreTestEnv();
        var host = new HeadlessHost(reset: false);
        SceneManager.Register("Plain", _ => new GameObject("plain"));
        // No SceneController exists here, so the static call has to load the scene without a
        // loading screen.
        SceneController.LoadScene("Plain");
        host.Steps(3);
        Assert.Equal("Plain", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void TheBreakOverlayCallsBackOnceAfterTwoRealSeconds()
    {
        using var env = new CoreTestEnv();
        var loader = new Loader();
        var overlay = new GameObject("break");
        overlay.SetActive(false);
        loader.Controller.popupLoadingBreak = overlay;
        var calls = 0;
        // With the time scale at zero, the callback can only arrive if the delay runs on unscaled
        // time.
        Time.timeScale = 0f;
        loader.Controller.ShowLoadingBreak(true, () => calls++);
        // Both lambdas raise the same counter, so a total of 1 shows that the repeated call added
        // no second callback.
        loader.Controller.ShowLoadingBreak(true, () => calls++);
        Assert.True(loader.Controller.IsLoading);
        // The checks fall at 1.9, 2.1 and 5.1 seconds: just before the delay ends, just after it,
        // and long enough after to catch a repeat.
        loader.Host.RunFor(1.9f);
        Assert.Equal(0, calls);
        loader.Host.RunFor(0.2f);
        Assert.Equal(1, calls);
        loader.Host.RunFor(3f);
        Assert.Equal(1, calls);
        loader.Controller.ShowLoadingBreak(false, null);
        Assert.False(overlay.activeSelf);
        Assert.False(loader.Controller.IsLoading);
    }
}
