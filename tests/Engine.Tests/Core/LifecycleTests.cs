/*
 * Checks the order in which behaviours receive their lifecycle callbacks, and when activation,
 * disabling and destruction take effect. Probe components write each callback with their Id to the
 * shared Journal, and the tests compare it with the expected sequence around steps of a
 * HeadlessHost. The journal is static, so the constructor empties it before each test. The lookup
 * and delayed-destroy tests query objects directly, and the application notices go through
 * NoticeProbe into a list of the test's own.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Static so that a probe can write to it without being handed a reference. xUnit runs the
    /// tests of one class one after another, so their entries do not mix.
    /// </summary>
    private static readonly List<string> Journal = new();

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Read when a callback runs, so it must be set before the callback that should carry it.
        /// </summary>
        public string Id = "";
        public Probe? Peer;
        protected override void Awake() => Journal.Add($"{Id}.Awake");
        protected override void OnEnable() => Journal.Add($"{Id}.OnEnable");
        /// <summary>
        /// The comparison is the engine's own, so a destroyed peer would also print as none.
        /// </summary>
        protected override void Start() => Journal.Add($"{Id}.Start peer={(Peer != null ? Peer.Id : "none")}");
        protected override void Update() => Journal.Add($"{Id}.Update");
        protected override void OnDisable() => Journal.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
    }

    private readonly HeadlessHost _host;

    public LifecycleTests()
    {
        _host = new HeadlessHost();
        // Cleared after the host is built, so nothing written during its setup remains.
        Journal.Clear();
    }

    [Fact]
    public void SceneLoad_RunsEveryAwakeBeforeAnyStart_AndStartBeforeFirstUpdate()
    {
        var host = _host;
        SceneManager.Register("Lifecycle", _ =>
        {
            var a = new GameObject("A").AddComponent<Probe>();
            a.Id = "A";
            var b = new GameObject("B").AddComponent<Probe>();
            b.Id = "B";
            a.Peer = b; // set after AddComponent: Awake has not run yet inside a scene build
        });
        SceneManager.LoadScene("Lifecycle");
        // LoadScene has built the scene by the time it returns. Awake and OnEnable come as a pair
        // for each object, in creation order, and Start waits for the first step.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Journal);
        host.Step();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start peer=B", "B.Start peer=none", "A.Update", "B.Update" }, Journal);
    }

    [Fact]
    public void StartIsDeferred_SoCallerCanSetFieldsAfterInstantiation()
    {
        var host = _host;
        // The Id is set inside the template's builder, and Awake already sees it, so Awake runs
        // only after the builder is done.
        var t = new Template("Thing", root => root.AddComponent<Probe>().Id = "T");
        var go = t.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity);
        var p = go.GetComponent<Probe>()!;
        Assert.Equal(new[] { "T.Awake", "T.OnEnable" }, Journal);
        // Start reads the new Id, which shows that it had not run when Instantiate returned.
        p.Id = "T2";
        host.Step();
        Assert.Contains("T2.Start peer=none", Journal);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.position);
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfFrame_ThenReadsAsNull()
    {
        var host = _host;
        var go = new GameObject("X");
        var p = go.AddComponent<Probe>();
        p.Id = "X";
        host.Step();
        // Drops the entries of the first frame, so that only the frame of the destruction is
        // compared.
        Journal.Clear();

        EngineObject.Destroy(go);
        Assert.True(go); // still alive until the frame ends
        host.Step();
        Assert.False(go);
        Assert.True(go == null);
        Assert.True(p == null);
        // A pattern test looks at the real reference, which still exists. The == operator and the
        // bool conversion ask the engine whether the object is alive.
        Assert.False(go is null);
        // The doomed object still gets its Update in that frame, before it is disabled and
        // destroyed.
        Assert.Equal(new[] { "X.Update", "X.OnDisable", "X.OnDestroy" }, Journal);
    }

    [Fact]
    public void DelayedDestroy_UsesScaledTime()
    {
        var host = _host;
        var go = new GameObject("Later");
        EngineObject.Destroy(go, 0.5f);
        // 0.4 s of the 0.5 s delay.
        host.RunFor(0.4f, 0.1f);
        Assert.True(go);
        Time.timeScale = 0f;
        // A whole second of frames at time scale zero adds nothing to the delay.
        host.RunFor(1f, 0.1f);
        Assert.True(go);
        Time.timeScale = 1f;
        // 0.2 s more makes 0.6 s of scaled time, past the delay.
        host.RunFor(0.2f, 0.1f);
        Assert.False(go);
    }

    [Fact]
    public void InactiveObject_AwakesOnFirstActivation_AndDisableStopsUpdates()
    {
        var host = _host;
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var child = new GameObject("Child");
        // The child's own flag stays on, but its inactive parent makes it inactive in the
        // hierarchy, so adding the probe calls nothing yet.
        child.transform.SetParent(parent.transform);
        var p = child.AddComponent<Probe>();
        p.Id = "C";
        Assert.Empty(Journal);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "C.Awake", "C.OnEnable", "C.Start peer=none", "C.Update" }, Journal);

        Journal.Clear();
        p.enabled = false;
        host.Step();
        p.enabled = true;
        host.Step();
        // Enabling again repeats neither Awake nor Start, and the disabled frame has no Update.
        Assert.Equal(new[] { "C.OnDisable", "C.OnEnable", "C.Update" }, Journal);
    }

    [Fact]
    public void ComponentLookups_FollowDepthFirstOrder_AndRespectInactive()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A"); a.transform.SetParent(root.transform);
        var b = new GameObject("B"); b.transform.SetParent(root.transform);
        var a1 = new GameObject("A1"); a1.transform.SetParent(a.transform);
        var pa1 = a1.AddComponent<Probe>(); pa1.Id = "a1";
        var pb = b.AddComponent<Probe>(); pb.Id = "b";
        // The search goes down through A to A1 before it looks at B. A level-by-level search would
        // find b first.
        Assert.Same(pa1, root.GetComponentInChildren<Probe>());
        // Hides A1 as well, since it sits below A.
        a.SetActive(false);
        Assert.Same(pb, root.GetComponentInChildren<Probe>());
        Assert.Same(pa1, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(true).Length);
        // The search upwards begins with the object itself.
        Assert.Same(pb, b.transform.GetComponentInParent<Probe>());
        Assert.Same(pa1, EngineObject.FindObjectOfType<Probe>(includeInactive: true));
    }

    [Fact]
    public void ApplicationNotices_ReachEveryLiveBehaviour()
    {
        var seen = new List<string>();
        // Both probes write to one list, which shows that a notice reaches both before the next
        // one is sent.
        var a = new GameObject("A").AddComponent<NoticeProbe>(); a.Seen = seen;
        var b = new GameObject("B").AddComponent<NoticeProbe>(); b.Seen = seen;
        Application.NotifyPause(true);
        Application.NotifyFocus(false);
        Application.NotifyLowMemory();
        Application.NotifyQuit();
        Assert.Equal(new[] { "pause True", "pause True", "focus False", "focus False", "low", "low", "quit", "quit" }, seen);
    }

    private sealed class NoticeProbe : Behaviour
    {
        public List<string> Seen = new();
        protected override void OnApplicationPause(bool paused) => Seen.Add($"pause {paused}");
        protected override void OnApplicationFocus(bool focused) => Seen.Add($"focus {focused}");
        protected override void OnLowMemory() => Seen.Add("low");
        protected override void OnApplicationQuit() => Seen.Add("quit");
    }
}
