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
        yield return new WaitSeconds(delay);
        // A view ended during the wait stays ended.
        if (IsFollowing && target != null && ReferenceEquals(target, drone))
            camerafollow?.SetTarget(target);
    }

    /// <summary>Ends the view for this drone; a newer drone's view is left alone.</summary>
    public void DoneFollow(Transform? drone)
    {
        if (drone != null && this.drone != null && !ReferenceEquals(drone, this.drone))
            return;
        camerafollow?.SetTarget(null);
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
    }
}
