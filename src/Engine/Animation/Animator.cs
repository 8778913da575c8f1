namespace Engine;

/// <summary>
/// Plays a controller on the bones below its object: parameters drive the layers' state machines,
/// the blended pose is written into the bone transforms once a frame (before LateUpdate), clip
/// events call named methods on the object's behaviours, and the root's travel is measured as
/// <see cref="deltaPosition"/> for the owner to apply.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private AnimatorGraph? _graph;
    private Transform[] _bones = [];
    private bool _bound;
    private AnimatorStateBehaviour[]?[][] _stateBehaviours = [];
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    // The pose each bone had before this animator first moved it; a rebind or a new controller starts from it again.
    private readonly Dictionary<Transform, (Vector3 position, Quaternion rotation, Vector3 scale)> _bindPose = new(ReferenceEqualityComparer.Instance);

    /// <summary>Playback rate of every layer (0 freezes the pose).</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>With no move handler on the object, moves the object by the root motion every frame.</summary>
    public bool applyRootMotion;

    /// <summary>The root's travel during the last update, in world space.</summary>
    public Vector3 deltaPosition { get; private set; }

    /// <summary>Clips carry no turning, so the root's rotation change is always none.</summary>
    public Quaternion deltaRotation => Quaternion.Identity;

    /// <summary>Root velocity of the last update, metres per second.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>The controller played; setting one restarts every layer from its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _graph = value == null ? null : new AnimatorGraph(value);
            _stateBehaviours = value == null ? [] : value.layers.Select(l => new AnimatorStateBehaviour[]?[l.states.Length]).ToArray();
            _bound = false;
            if (_graph != null) DispatchCalls();
        }
    }

    public bool isInitialized => _graph != null;
    public int layerCount => _controller?.layerCount ?? 0;

    // ---- lifecycle ------------------------------------------------------------------------

    protected override void OnEnable() => EngineLoop.GetOrAddSystem<AnimationSystem>().Add(this);

    protected override void OnDisable() => EngineLoop.GetSystem<AnimationSystem>()?.Remove(this);

    /// <summary>
    /// Binds the bones now when a rig names them (an instance built ahead into a pool), so its
    /// first update mid-game makes no tables; bones found by walking the tree bind at that update.
    /// </summary>
    internal void BindAhead()
    {
        if (GetComponent<Rig>() != null) EnsureBound();
        PrepareEvents();
        if (_controller == null) return;
        for (var l = 0; l < _stateBehaviours.Length; l++)
            for (var st = 0; st < _stateBehaviours[l].Length; st++)
                Behaviours(l, st);
    }

    // The controller whose events were resolved for this object's behaviours.
    private AnimatorController? _eventsPrepared;

    private void PrepareEvents()
    {
        if (_controller == null || ReferenceEquals(_eventsPrepared, _controller)) return;
        _eventsPrepared = _controller;
        AnimationEventDispatcher.Prepare(this);
    }

    /// <summary>Binds the bones again (after the model below was rebuilt) and restarts every layer with default parameters.</summary>
    public void Rebind()
    {
        _bound = false;
        _graph?.Rebind();
        DispatchCalls();
    }

    /// <summary>Restarts every layer from its default state with default parameters, on the bones already bound.</summary>
    public void ResetToDefaults()
    {
        _graph?.Rebind();
        DispatchCalls();
    }

    private void EnsureBound()
    {
        if (_bound || _graph == null) return;
        _bound = true;
        var rig = GetComponent<Rig>();
        var list = rig != null ? rig.bones.Where(b => b).ToList() : Rig.Descendants(transform);
        _bones = list.ToArray();
        var names = new string[_bones.Length];
        var parents = new int[_bones.Length];
        var pos = new Vector3[_bones.Length];
        var rot = new Quaternion[_bones.Length];
        var scl = new Vector3[_bones.Length];
        var index = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < _bones.Length; i++) index[_bones[i]] = i;
        for (var i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            names[i] = b.name;
            parents[i] = -1;
            for (var p = b.parent; p != null && p != transform; p = p.parent)
                if (index.TryGetValue(p, out var pi)) { parents[i] = pi; break; }
            if (!_bindPose.TryGetValue(b, out var bind))
                _bindPose[b] = bind = (b.localPosition, b.localRotation, b.localScale);
            (pos[i], rot[i], scl[i]) = bind;
            // Bones the new controller leaves alone go back to their own pose.
            b.localPosition = bind.position;
            b.localRotation = bind.rotation;
            b.localScale = bind.scale;
        }
        _graph.Bind(names, parents, pos, rot, scl);
    }

    // ---- the frame ------------------------------------------------------------------------

    internal void Tick()
    {
        var dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Update(dt);
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and poses the model.</summary>
    public void Update(float deltaTime)
    {
        if (_graph == null) return;
        EnsureBound();
        // Its first update, with the object's behaviours all added (one built ahead did this then).
        PrepareEvents();
        var step = deltaTime * speed;
        if (!(step > 0f) || float.IsInfinity(step)) step = 0f;
        _graph.Update(step);
        WritePose();
        var local = _graph.rootDelta;
        deltaPosition = local == Vector3.Zero ? Vector3.Zero : Vector3.Transform(local, transform.rotation);
        velocity = deltaTime > 0f ? deltaPosition / deltaTime : Vector3.Zero;
        DispatchCalls();
        if (!this || _graph == null) return;
        ApplyRootMotion();
    }

    private void WritePose()
    {
        var g = _graph!;
        var animated = g.animated;
        for (var b = 0; b < _bones.Length; b++)
        {
            if (!animated[b]) continue;
            var t = _bones[b];
            if (!t) continue;
            // Only the channels clips move: an untouched channel keeps the transform clean.
            if (g.movesPosition[b]) t.localPosition = g.outPosition[b];
            if (g.movesRotation[b]) t.localRotation = g.outRotation[b];
            if (g.movesScale[b]) t.localScale = g.outScale[b];
        }
    }

    private void ApplyRootMotion()
    {
        var handler = GetComponent<IAnimatorMoveHandler>();
        if (handler != null)
        {
            try { handler.OnAnimatorMove(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
        else if (applyRootMotion && deltaPosition != Vector3.Zero)
            transform.position += deltaPosition;
    }

    private void DispatchCalls()
    {
        var g = _graph;
        var controller = _controller;
        if (g == null || controller == null || g.calls.Count == 0) return;
        // Handlers may play states or set parameters, which queue calls of their own: take these first.
        var calls = _dispatching.Count == 0 ? _dispatching : new List<GraphCall>(g.calls.Count);
        calls.AddRange(g.calls);
        g.calls.Clear();
        try
        {
            foreach (var c in calls)
            {
                // A handler may destroy the animator or swap its controller; the rest then means nothing.
                if (!this || !ReferenceEquals(_controller, controller)) return;
                Deliver(c, controller);
            }
        }
        finally { calls.Clear(); }
    }

    private readonly List<GraphCall> _dispatching = new(8);

    private void Deliver(GraphCall c, AnimatorController controller)
    {
        var st = controller.layers[c.layer].states[c.state];
        if (c.animationEvent != null)
        {
            var clip = st.children.Length == 1 ? st.children[0].clip.name : st.name;
            AnimationEventDispatcher.Send(this, c.animationEvent, clip);
            return;
        }
        var info = new AnimatorStateInfo(st.name, st.fullName, st.tag, 0f, 0f, 1f, st.loop);
        foreach (var behaviour in Behaviours(c.layer, c.state))
        {
            try
            {
                if (c.enter) behaviour.OnStateEnter(this, info, c.layer);
                else behaviour.OnStateExit(this, info, c.layer);
            }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }

    private AnimatorStateBehaviour[] Behaviours(int layer, int state)
    {
        // One instance per behaviour per state per animator, made when the state first needs them.
        if (_stateBehaviours[layer][state] is { } made) return made;
        var names = _controller!.layers[layer].states[state].behaviours;
        if (names.Length == 0) return _stateBehaviours[layer][state] = [];
        var list = new List<AnimatorStateBehaviour>(names.Length);
        foreach (var n in names)
            if (AnimatorStateBehaviours.Create(n, _controller.name) is { } b) list.Add(b);
        return _stateBehaviours[layer][state] = list.ToArray();
    }

    // ---- parameters -----------------------------------------------------------------------

    private int Param(string parameter, AnimatorParameterType want)
    {
        if (_graph == null) return -1;
        var i = _graph.parameters.IndexOf(parameter);
        if (i < 0)
        {
            Report($"parameter '{parameter}' does not exist");
            return -1;
        }
        var type = _graph.parameters.TypeOf(i);
        var ok = want == type || (want == AnimatorParameterType.Bool && type == AnimatorParameterType.Trigger);
        if (!ok)
        {
            Report($"parameter '{parameter}' is a {type}, not a {want}");
            return -1;
        }
        return i;
    }

    private void Report(string problem)
    {
        if (_reported.Add(problem))
            Log.Warning($"[Animator] '{name}' ({_controller?.name}): {problem}", this);
    }

    public void SetFloat(string parameter, float value)
    {
        var i = Param(parameter, AnimatorParameterType.Float);
        if (i >= 0 && Finite(parameter, value)) _graph!.parameters.Set(i, value);
    }

    // A NaN or infinity would spread through the blend into every bone; the last good value stays.
    private bool Finite(string parameter, float value)
    {
        if (float.IsFinite(value)) return true;
        Report($"parameter '{parameter}' was given {value}; the value is ignored");
        return false;
    }

    /// <summary>Moves a float toward <paramref name="value"/>, settling in about <paramref name="dampTime"/> seconds, by one step of <paramref name="deltaTime"/>.</summary>
    public void SetFloat(string parameter, float value, float dampTime, float deltaTime)
    {
        var i = Param(parameter, AnimatorParameterType.Float);
        if (i >= 0 && Finite(parameter, value)) _graph!.parameters.Damp(i, value, dampTime, deltaTime);
    }

    public float GetFloat(string parameter)
    {
        var i = Param(parameter, AnimatorParameterType.Float);
        return i >= 0 ? _graph!.parameters.values[i] : 0f;
    }

    public void SetInteger(string parameter, int value)
    {
        var i = Param(parameter, AnimatorParameterType.Int);
        if (i >= 0) _graph!.parameters.Set(i, value);
    }

    public int GetInteger(string parameter)
    {
        var i = Param(parameter, AnimatorParameterType.Int);
        return i >= 0 ? (int)_graph!.parameters.values[i] : 0;
    }

    public void SetBool(string parameter, bool value)
    {
        var i = Param(parameter, AnimatorParameterType.Bool);
        if (i >= 0) _graph!.parameters.Set(i, value ? 1f : 0f);
    }

    public bool GetBool(string parameter)
    {
        var i = Param(parameter, AnimatorParameterType.Bool);
        return i >= 0 && _graph!.parameters.values[i] != 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string parameter)
    {
        var i = Param(parameter, AnimatorParameterType.Trigger);
        if (i >= 0) _graph!.parameters.Set(i, 1f);
    }

    public void ResetTrigger(string parameter)
    {
        var i = Param(parameter, AnimatorParameterType.Trigger);
        if (i >= 0) _graph!.parameters.Set(i, 0f);
    }

    public bool HasParameter(string parameter) => _graph != null && _graph.parameters.IndexOf(parameter) >= 0;

    // ---- layers ---------------------------------------------------------------------------

    public string GetLayerName(int layerIndex) => _controller != null && layerIndex >= 0 && layerIndex < layerCount ? _controller.GetLayerName(layerIndex) : "";

    /// <summary>The index of the layer with this name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        if (_controller == null) return -1;
        for (var i = 0; i < _controller.layers.Length; i++)
            if (_controller.layers[i].name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layerIndex) => ValidLayer(layerIndex) ? (layerIndex == 0 ? 1f : _graph!.layers[layerIndex].weight) : 0f;

    /// <summary>Sets how much a layer covers the ones below it (0..1). The first layer always counts fully.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (!ValidLayer(layerIndex))
        {
            Report($"layer {layerIndex} does not exist");
            return;
        }
        _graph!.layers[layerIndex].weight = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 1f);
    }

    private bool ValidLayer(int layerIndex) => _graph != null && layerIndex >= 0 && layerIndex < _graph.layers.Length;

    // ---- states ---------------------------------------------------------------------------

    private bool Resolve(string stateName, ref int layer, out int state)
    {
        state = -1;
        if (_controller == null) return false;
        if (layer < 0)
        {
            for (var i = 0; i < _controller.layers.Length; i++)
                if (_controller.layers[i].stateIndex.TryGetValue(stateName, out state)) { layer = i; return true; }
        }
        else if (layer < _controller.layers.Length && _controller.layers[layer].stateIndex.TryGetValue(stateName, out state))
            return true;
        Report(layer < 0 ? $"no layer has a state '{stateName}'" : $"layer {layer} has no state '{stateName}'");
        return false;
    }

    /// <summary>
    /// Plays a state at once. Layer -1 takes the first layer that has it. Without a time, a state
    /// already playing carries on and any other starts from its beginning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Resolve(stateName, ref layer, out var state)) return;
        _graph!.Play(layer, state, normalizedTime);
        DispatchCalls();
    }

    /// <summary>Cross-fades to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!Resolve(stateName, ref layer, out var state)) return;
        var length = _graph!.StateLength(layer, _graph.layers[layer].current.state);
        _graph.StartFade(layer, state, normalizedTransitionDuration * length, float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset);
        DispatchCalls();
    }

    /// <summary>Cross-fades to a state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!Resolve(stateName, ref layer, out var state)) return;
        _graph!.StartFade(layer, state, fixedTransitionDuration, normalizedTimeOffset);
        DispatchCalls();
    }

    public bool HasState(int layer, string stateName) => _controller != null && _controller.HasState(layer, stateName);

    /// <summary>The state a layer plays (the source while it cross-fades).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        ValidLayer(layerIndex) ? _graph!.Info(layerIndex, _graph.layers[layerIndex].current) : default;

    /// <summary>The state a layer fades into; empty when it is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        ValidLayer(layerIndex) && _graph!.layers[layerIndex].fading ? _graph.Info(layerIndex, _graph.layers[layerIndex].next) : default;

    public bool IsInTransition(int layerIndex) => ValidLayer(layerIndex) && _graph!.layers[layerIndex].fading;

    // ---- bones ----------------------------------------------------------------------------

    /// <summary>A bone of the model by name (for example "Spine"), or null.</summary>
    public Transform? GetBoneTransform(string boneName)
    {
        var rig = GetComponent<Rig>();
        if (rig != null) return rig.GetBone(boneName);
        foreach (var t in Rig.Descendants(transform))
            if (t.name == boneName) return t;
        return null;
    }
}
