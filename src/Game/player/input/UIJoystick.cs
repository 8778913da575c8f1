/*
 * Turns touches on one HUD pad into calls on its input channel and into rotation of a camera
 * pivot. Start runs SetUp, which waits briefly, records the pad's resting position, hooks the
 * event trigger and sets isReady; Press ignores touches until then. Press opens a touch by setting
 * IsDrag, Drag turns the pivot and reports each step, and Update counts time until it announces a
 * hold. Release closes the touch as a tap or a hold, while OnDisable closes one cut off by hiding
 * the pad. These paths share IsDrag, initBeginDrag and _touchTime, so both endings reset all
 * three.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Vesk.Controller;
using Vesk.Controller.CameraHelper;
using Vesk.ScriptableObjects.Channels;

namespace Vesk.Joystick
{
    /// <summary>
    /// An action pad of the HUD (attack, hook, scope, vehicle gun). A drag turns a camera pivot and
    /// reports the turn; a touch is classified as a tap (released within <see cref="TAP_THRESHOLD"/>
    /// of counted touch time) or a hold. Everything reaches the listener through the pad's channel.
    /// </summary>
    public sealed class UIJoystick : Behaviour
    {
        /// <summary>
        /// Inclusive limit in seconds: a count of exactly 0.2 is still a tap. Update and Release
        /// must compare against the same value, or a touch could be announced as a hold and then
        /// end as a tap.
        /// </summary>
        public const float TAP_THRESHOLD = 0.2f;

        public CanvasGroup? _background;
        public InputChannelSO? _inputChannelSO;
        public float _pressedOpacity = 0.5f;
        public float _maxRange = 50f;
        public bool _horizontalAxisEnabled = true;
        public bool _verticalAxisEnabled = true;
        public bool _isCenterDynamic;
        public EventTrigger? eventTrigger;
        /// <summary>
        /// Index 0 is the resting icon and index 1 the pressed one; SetIcon leaves the image alone
        /// when the list is too short.
        /// </summary>
        public List<Sprite> lstSpriteIcon = new();
        public Image? iconJoystick;
        public RectTransform? _knobTransform;
        public Vector3 _newJoystickPosition;
        public Vector2 _neutralPosition;
        public float _initialOpacity = 1f;
        public float _touchTime;
        public Vector3 _originPosition;
        public Transform? _cameraTarget;
        public float _verticalRotationSensitivity = 2f;
        public float _horizontalRotationSensitivity = 2f;
        /// <summary>
        /// Limits are signed degrees around zero, which is why Drag converts the pivot's angles
        /// before clamping.
        /// </summary>
        public float _minVerticalAngle = -45f, _maxVerticalAngle = 45f;
        public float _minHorizontalAngle = -90f, _maxHorizontalAngle = 90f;
        public bool IsDrag;
        /// <summary>
        /// True once the current touch has been announced as a hold, so OnBeginDrag goes out once
        /// per press; OnDisable also reads it to decide whether a hold needs ending.
        /// </summary>
        public bool initBeginDrag;

        /// <summary>The set-up routine has finished; until then the pad reacts to nothing.</summary>
        public bool isReady { get; private set; }

        private Vector2 _lastDragPosition;

        public InputChannelSO? GetInputChannelSO => _inputChannelSO;

        public void OnSetCameraTargetRotate(Transform? target) => _cameraTarget = target;

        public void SetMinMaxRotate(float minVert, float maxVert, float minHori, float maxHori)
        {
            _minVerticalAngle = minVert;
            _maxVerticalAngle = maxVert;
            _minHorizontalAngle = minHori;
            _maxHorizontalAngle = maxHori;
        }

        public void Show() => gameObject.SetActive(true);

        public void Hide() => gameObject.SetActive(false);

        /// <summary>The body shows fully, whatever the argument.</summary>
        public void ForceShowJoystick(bool isForceShow)
        {
            if (_background != null)
                _background.alpha = 1f;
        }

        protected override void OnEnable()
        {
            // Each enabling takes the rig's pivot again, replacing one given through
            // OnSetCameraTargetRotate; without a rig the earlier pivot stays.
            var rig = CameraController.api;
            if (rig != null)
                _cameraTarget = rig.GetTargetRotateAttackMode;
        }

        protected override void Start() => StartRoutine(SetUp());

        private IEnumerator SetUp()
        {
            _background ??= GetComponentInChildren<CanvasGroup>(true);
            if (_background != null)
                _background.transform.localPosition = Vector3.Zero;
            yield return WaitSeconds.For(0.2f);
            if (_background != null)
            {
                // ResetPad returns the body to this point, so it has to be recorded before isReady
                // is set.
                _originPosition = _background.transform.position;
                _background.alpha = 1f;
                if (_knobTransform == null && _background.transform.childCount > 0)
                    _knobTransform = _background.transform.GetChild(0) as RectTransform;
                // The alpha was set to 1 just above, so the resting opacity becomes 1 whatever the
                // field held before.
                _initialOpacity = _background.alpha;
            }
            if (eventTrigger != null)
            {
                eventTrigger.AddListener(EventTriggerType.PointerDown, e => { if (e is PointerEventData p) OnPointerDown(p); });
                eventTrigger.AddListener(EventTriggerType.PointerUp, e => { if (e is PointerEventData p) OnPointerUp(p); });
                eventTrigger.AddListener(EventTriggerType.Drag, e => { if (e is PointerEventData p) OnDrag(p); });
                // The pad turns from the first pixel, not after the toolkit's drag threshold.
                eventTrigger.AddListener(EventTriggerType.InitializePotentialDrag, e => { if (e is PointerEventData p) p.useDragThreshold = false; });
                // Reached only with an event trigger assigned; without one the pad stays unready
                // and Press returns at once.
                isReady = true;
            }
        }

        public void OnPointerDown(PointerEventData eventData) => Press(eventData.position);

        public void OnDrag(PointerEventData eventData) => Drag(eventData.position, eventData.delta);

        public void OnPointerUp(PointerEventData eventData) => Release();

        /// <summary>A finger (or the mouse standing in for one) touches the pad at a screen point.</summary>
        public void Press(Vector2 screenPosition)
        {
            if (!isReady || _inputChannelSO == null) return;
            _inputChannelSO.OnPointerDown();
            IsDrag = true;
            if (_knobTransform != null) _knobTransform.anchoredPosition = Vector2.Zero;
            // Drag measures its offset from this point, the place where the finger landed, not
            // from the pad's centre.
            _neutralPosition = screenPosition;
            _lastDragPosition = screenPosition;
            if (_background != null) _background.alpha = _pressedOpacity;
            _touchTime = 0f;
            SetIcon(1);
        }

        /// <summary>One drag step of the pressing finger.</summary>
        public void Drag(Vector2 screenPosition, Vector2 delta)
        {
            if (!IsDrag || _inputChannelSO == null) return;
            _lastDragPosition = screenPosition;
            var offset = screenPosition - _neutralPosition;
            // Limits the length but keeps the direction: from (100, 100) to (180, 100) the offset
            // is 80, cut to 50, which gives a pad position of (150, 100). The length test also
            // keeps a zero offset away from Normalize.
            if (offset.Length() > _maxRange) offset = Vector2.Normalize(offset) * _maxRange;
            if (!_horizontalAxisEnabled) offset.X = 0f;
            if (!_verticalAxisEnabled) offset.Y = 0f;
            _newJoystickPosition = new Vector3(_neutralPosition + offset, 0f);
            if (_isCenterDynamic && _background != null)
            {
                _background.transform.position = _newJoystickPosition;
                // The neutral point moves along with the body, so the next step's offset is
                // measured from the new centre.
                _neutralPosition = new Vector2(_newJoystickPosition.X, _newJoystickPosition.Y);
            }
            // Update adds frame time as well until the hold is announced, so a moving finger
            // passes the threshold sooner than a still one: with 0.02 s frames and one drag event
            // per frame, the count grows by 0.04 s a frame.
            _touchTime += Time.deltaTime;
            // Without a pivot the channel gets no turn report either, though the touch time and
            // pad position are already updated.
            if (_cameraTarget == null) return;
            var euler = _cameraTarget.localEulerAngles;
            // Maps angles above 180 to negative ones so the clamp works across zero: 350 becomes
            // -10, where clamping 350 itself to a maximum of 45 would make the pivot jump.
            float pitch = euler.X > 180f ? euler.X - 360f : euler.X;
            float yaw = euler.Y > 180f ? euler.Y - 360f : euler.Y;
            // With sensitivity 2, an upward delta of 10 gives -0.05 * 2 * 10 = -1 degree of pitch.
            float pitchChange = -0.05f * _verticalRotationSensitivity * delta.Y;
            float yawChange = 0.05f * _horizontalRotationSensitivity * delta.X;
            pitch = Mathx.Clamp(pitch + pitchChange, _minVerticalAngle, _maxVerticalAngle);
            yaw = Mathx.Clamp(yaw + yawChange, _minHorizontalAngle, _maxHorizontalAngle);
            _cameraTarget.localEulerAngles = new Vector3(pitch, yaw, 0f);
            // X carries pitch and Y carries yaw, in degrees. These are the requested changes
            // before clamping, so reports go on while the pivot rests at a limit.
            _inputChannelSO.OnJoystickUpdated(new Vector2(pitchChange, yawChange));
        }

        /// <summary>The finger leaves the pad: a tap or the end of a hold.</summary>
        public void Release()
        {
            // OnDisable clears IsDrag, so a finger lifted after the pad was hidden does not end
            // the touch a second time.
            if (!IsDrag || _inputChannelSO == null) return;
            IsDrag = false;
            if (_touchTime <= TAP_THRESHOLD) _inputChannelSO.OnTap();
            else _inputChannelSO.OnPointerUp();
            initBeginDrag = false;
            _touchTime = 0f;
            ResetPad();
            if (GameView.api != null) GameView.api.SetCrosshairEnable(false);
        }

        /// <summary>Where the pressing finger was last seen.</summary>
        public Vector2 lastPointerPosition => _lastDragPosition;

        protected override void Update()
        {
            if (!IsDrag)
            {
                initBeginDrag = false;
                return;
            }
            if (initBeginDrag) return;
            // The test comes before the addition, so the hold is announced in an Update after the
            // one that took the count past the threshold.
            if (_touchTime > TAP_THRESHOLD)
            {
                initBeginDrag = true;
                _inputChannelSO?.OnBeginDrag();
            }
            else _touchTime += Time.deltaTime;
        }

        protected override void OnDisable()
        {
            Log.Info("[UIJoystick] " + name + " disabled");
            // A pad hidden mid-hold (getting into a vehicle while attacking) never sees the finger
            // leave: its hold ends here, or the item stayed in use and later taps were refused.
            bool holding = IsDrag && initBeginDrag;
            // The holding flag above must be read before the fields are cleared below. This call
            // goes out on every disable, pressed or not.
            _inputChannelSO?.OnDeactiveJoystick();
            if (_cameraTarget != null) _cameraTarget.eulerAngles = Vector3.Zero;
            IsDrag = false;
            initBeginDrag = false;
            _touchTime = 0f;
            ResetPad();
            // An exception here is only logged, so the hold's end below is still sent.
            try
            {
                if (GameView.api != null) GameView.api.SetCrosshairEnable(false);
            }
            catch (Exception e) { Log.Warning("[UIJoystick] crosshair not hidden: " + e.Message); }
            if (!holding) return;
            try { _inputChannelSO?.OnPointerUp(); }
            catch (Exception e) { Log.Warning("[UIJoystick] " + name + ": the hold's end failed: " + e.Message); }
        }

        protected override void OnDestroy() => _inputChannelSO?.OnClearEvent();

        private void ResetPad()
        {
            if (_knobTransform != null) _knobTransform.anchoredPosition = Vector2.Zero;
            if (_background != null)
            {
                _background.alpha = _initialOpacity;
                // Before set-up finishes _originPosition has not been recorded, and using it would
                // move the body to the wrong place.
                if (isReady) _background.transform.position = _originPosition;
            }
            SetIcon(0);
        }

        private void SetIcon(int index)
        {
            if (iconJoystick == null || lstSpriteIcon.Count == 0 || index >= lstSpriteIcon.Count) return;
            iconJoystick.sprite = lstSpriteIcon[index];
        }
    }
}
