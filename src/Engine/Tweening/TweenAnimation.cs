namespace Engine.Tweening;

/// <summary>Which transform value a <see cref="TweenAnimation"/> animates.</summary>
public enum TweenAnimationType
{
    Move,
    LocalMove,
    Scale,
    Rotate,
    LocalRotate,
}

/// <summary>
/// A tween set up in data on an object (badge pulses, bobbing markers): it plays when the object starts
/// (unless <see cref="autoPlay"/> is off), pauses while the component is disabled and ends with the object.
/// Each play starts from the values the object had when the animation first played.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public TweenAnimationType animationType = TweenAnimationType.Scale;
    /// <summary>End position, scale or Euler angles (an offset when <see cref="isRelative"/>).</summary>
    public Vector3 endValue = Vector3.One;
    public float duration = 1f;
    public float delay;
    public Ease ease = Ease.OutQuad;
    /// <summary>When set, replaces <see cref="ease"/>.</summary>
    public EaseCurve? easeCurve;
    /// <summary>-1 for ever.</summary>
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    public RotateMode rotateMode = RotateMode.Fast;
    public bool isRelative;
    public bool isFrom;
    public bool ignoreTimeScale;
    public bool autoPlay = true;

    private Tween _tween;
    private bool _remembered;
    private Vector3 _position, _localPosition, _scale;
    private Quaternion _rotation, _localRotation;

    /// <summary>The running tween, or the empty handle.</summary>
    public Tween tween => _tween;

    protected override void Start()
    {
        if (autoPlay) DOPlay();
    }

    /// <summary>Resumes a paused animation, or starts it again from the remembered values.</summary>
    public void DOPlay()
    {
        if (_tween.IsActive())
        {
            _tween.Play();
            return;
        }
        var t = transform;
        if (!_remembered)
        {
            _remembered = true;
            _position = t.position;
            _localPosition = t.localPosition;
            _scale = t.localScale;
            _rotation = t.rotation;
            _localRotation = t.localRotation;
        }
        else
        {
            RestoreValues(t);
        }
        _tween = Create(t);
        _tween.SetDelay(delay).SetLoops(loops, loopType).SetUpdate(ignoreTimeScale).SetRelative(isRelative);
        if (easeCurve is not null) _tween.SetEase(easeCurve); else _tween.SetEase(ease);
        if (isFrom) _tween.From();
        if (!isActiveAndEnabled) _tween.Pause();
    }

    /// <summary>Ends the animation and plays it again from the start.</summary>
    public void DORestart()
    {
        DOKill();
        DOPlay();
    }

    public void DOPause() => _tween.Pause();

    /// <summary>Ends the animation where it is.</summary>
    public void DOKill()
    {
        _tween.Kill();
        _tween = default;
    }

    protected override void OnEnable() => _tween.Play();

    protected override void OnDisable() => _tween.Pause();

    protected override void OnDestroy() => DOKill();

    private Tween Create(Transform t) => animationType switch
    {
        TweenAnimationType.Move => t.DOMove(endValue, duration),
        TweenAnimationType.LocalMove => t.DOLocalMove(endValue, duration),
        TweenAnimationType.Rotate => t.DORotate(endValue, duration, rotateMode),
        TweenAnimationType.LocalRotate => t.DOLocalRotate(endValue, duration, rotateMode),
        _ => t.DOScale(endValue, duration),
    };

    private void RestoreValues(Transform t)
    {
        switch (animationType)
        {
            case TweenAnimationType.Move: t.position = _position; break;
            case TweenAnimationType.LocalMove: t.localPosition = _localPosition; break;
            case TweenAnimationType.Rotate: t.rotation = _rotation; break;
            case TweenAnimationType.LocalRotate: t.localRotation = _localRotation; break;
            default: t.localScale = _scale; break;
        }
    }
}
