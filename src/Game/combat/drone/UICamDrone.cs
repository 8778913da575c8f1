using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.Item;

/// <summary>
/// The drone view: hides the game's HUDs, switches touch input off, shows its own overlay and
/// makes the main camera ride the drone. The overlay's exit button (or Esc) returns to the
/// normal view while the drone flies on.
/// </summary>
public class UICamDrone : Behaviour
{
    public static UICamDrone? api;
    public static UICamDrone? Get => api;

    public CameraFollowTarget? camerafollow;
    public GameObject? uiDrone;
    public CanvasGroup? givCG;
    public CanvasGroup? gvCG;
    public Transform? drone;

    /// <summary>Whether the drone view is on now.</summary>
    public bool IsFollowing { get; private set; }

    /// <summary>Nearer than this to the player's body the drone's eye would look out of the player's model.</summary>
    public const float PlayerClearance = 1.2f;

    // What the view switched off itself, to switch exactly that on again.
    private readonly List<Renderer> _hiddenDrone = new();
    private readonly List<Renderer> _hiddenPlayer = new();
    private readonly List<Renderer> _scratch = new();

    protected override void Awake() => api = this;

    protected override void OnDestroy()
    {
        if (api == this)
            api = null;
    }

    public void StartFollow(Transform drone, float timeDelay)
    {
        this.drone = drone;
        StartRoutine(FollowLater(drone, timeDelay));
        if (givCG == null && GameInputView.api != null)
            givCG = GameInputView.api.GetComponent<CanvasGroup>() ?? GameInputView.api.gameObject.AddComponent<CanvasGroup>();
        if (gvCG == null && GameView.api != null)
            gvCG = GameView.api.GetComponent<CanvasGroup>() ?? GameView.api.gameObject.AddComponent<CanvasGroup>();
        SetAlphaGameView(false);
    }

    private System.Collections.IEnumerator FollowLater(Transform target, float delay)
    {
        yield return WaitSeconds.For(delay);
        // A view ended during the wait stays ended.
        if (IsFollowing && target != null && ReferenceEquals(target, drone))
        {
            camerafollow?.SetTarget(target);
            // The camera rides inside the drone: its own body and eye filled the view.
            var body = target.GetComponentInParent<DroneBomb>();
            Hide(body != null ? body.gameObject : target.gameObject, _hiddenDrone);
        }
    }

    private void Hide(GameObject root, List<Renderer> into)
    {
        _scratch.Clear();
        root.GetComponentsInChildren(false, _scratch);
        foreach (var r in _scratch)
        {
            if (!r.enabled) continue;
            r.enabled = false;
            into.Add(r);
        }
        _scratch.Clear();
    }

    private static void Show(List<Renderer> hidden)
    {
        foreach (var r in hidden)
            if (r != null) r.enabled = true;
        hidden.Clear();
    }

    /// <summary>While the drone is still at the player, the player's model is out of its view.</summary>
    private void KeepPlayerOutOfView()
    {
        var player = Vesk.ThirdPersonController.instance;
        var cam = camerafollow != null ? camerafollow.cam : null;
        var model = player != null ? player.fashion : null;
        if (player == null || cam == null || model == null) return;
        var feet = player.transform.position;
        var eye = cam.transform.position;
        float up = Math.Clamp(eye.Y - feet.Y, 0f, player.capsule != null ? player.capsule.height : 1.8f);
        bool inside = Vector3.Distance(eye, feet + new Vector3(0f, up, 0f)) < PlayerClearance;
        if (inside && _hiddenPlayer.Count == 0) Hide(model.gameObject, _hiddenPlayer);
        else if (!inside && _hiddenPlayer.Count > 0) Show(_hiddenPlayer);
    }

    /// <summary>Ends the view for this drone; a newer drone's view is left alone.</summary>
    public void DoneFollow(Transform? drone)
    {
        if (drone != null && this.drone != null && !ReferenceEquals(drone, this.drone))
            return;
        camerafollow?.SetTarget(null);
        Show(_hiddenDrone);
        Show(_hiddenPlayer);
        SetAlphaGameView(true);
    }

    public void ClickExitDroneCam() => DoneFollow(drone);

    public void SetAlphaGameView(bool isShow)
    {
        IsFollowing = !isShow;
        foreach (var cg in new[] { givCG, gvCG })
        {
            if (cg == null) continue;
            cg.alpha = isShow ? 1f : 0f;
            cg.interactable = isShow;
            cg.blocksRaycasts = isShow;
        }
        uiDrone?.SetActive(!isShow);
        PlayerSide.SetTouchInput(isShow);
        Vesk.Controller.CameraHelper.CameraController.api?.SetDroneView(!isShow);
    }

    protected override void Update()
    {
        if (IsFollowing && Input.GetKeyDown(KeyCode.Escape))
            ClickExitDroneCam();
        else if (IsFollowing && _hiddenDrone.Count > 0)
            KeepPlayerOutOfView();
    }
}
