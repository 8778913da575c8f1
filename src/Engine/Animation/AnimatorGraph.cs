/*
 * Plays a compiled controller on a set of bones, with one LayerRuntime per layer holding a current
 * playback and, during a cross-fade, a next one. Update advances the layers in order, gathers
 * their root motion and events, completes fades and tests transitions; Pose then blends the layers
 * over the bind pose into the out arrays. Bind attaches the bones and Rebind resets the state
 * machines; the constructor runs both, Bind with no bones. Playback time counts cycles and keeps
 * growing past 1, so 2.25 is a quarter into the third cycle. Events and hooks are queued in calls,
 * not invoked here.
 */
namespace Engine;

/// <summary>One state being played on a layer.</summary>
internal struct Playback
{
    /// <summary>
    /// Index into the layer's states, or -1 when nothing is playing.
    /// </summary>
    public int state;
    /// <summary>Normalised time now and at the start of the frame's advance.</summary>
    public float time, prevTime;

    /// <summary>
    /// Needed because a default Playback has state 0, which is a real state.
    /// </summary>
    public static Playback None => new() { state = -1 };
    public readonly bool valid => state >= 0;
}

/// <summary>
/// While fading is true both playbacks are valid; otherwise next is None. Between public calls
/// current holds a state, and Advance relies on that when it indexes.
/// </summary>
internal sealed class LayerRuntime
{
    public Playback current = Playback.None;
    public Playback next = Playback.None;
    public bool fading;
    public float fadeTime, fadeDuration;
    public float weight;
    /// <summary>
    /// Child weights of each side, refilled by Weights before use. They are sized for the largest
    /// blend tree, so entries past a state's own child count are stale.
    /// </summary>
    public float[] currentWeights = [];
    public float[] nextWeights = [];

    /// <summary>
    /// The share of the next state: 0 without a fade, then rising to 1. With 0.05 s gone of a 0.2 s
    /// fade it is 0.25, and the current state keeps 0.75.
    /// </summary>
    public float fadeFraction => fading ? (fadeDuration > 0f ? Math.Clamp(fadeTime / fadeDuration, 0f, 1f) : 1f) : 0f;
}

/// <summary>A queued call produced by an update: an event method, or a state behaviour hook.</summary>
internal readonly record struct GraphCall(AnimationEvent? animationEvent, int layer, int state, bool enter);

/// <summary>
/// The state machines of one animator without any object around it: advances time, takes
/// transitions, collects events and hooks, blends the layers into a pose over bound bones and
/// measures root motion. Everything a frame needs is allocated when the graph is made.
/// </summary>
internal sealed class AnimatorGraph
{
    public readonly AnimatorController controller;
    public readonly AnimatorParameters parameters;
    public readonly LayerRuntime[] layers;
    /// <summary>Event and hook calls of the last update, in the order they happened.</summary>
    public readonly List<GraphCall> calls = new(16);

    // Bones.
    private int _boneCount;
    private Vector3[] _bindPos = [], _bindScl = [];
    private Quaternion[] _bindRot = [];
    public Vector3[] outPosition = [], outScale = [];
    public Quaternion[] outRotation = [];
    /// <summary>Bones any clip of the controller moves; the others keep their bind pose.</summary>
    public bool[] animated = [];
    /// <summary>Which channels any clip moves, per bone; only those are written back.</summary>
    public bool[] movesPosition = [], movesRotation = [], movesScale = [];
    /// <summary>
    /// Per layer and bone, 1 where the layer may write and 0 where it may not.
    /// </summary>
    private float[][] _masks = [];
    /// <summary>
    /// For each clip, the bone index of each of its tracks, or -1 for a track whose bone is absent.
    /// It is keyed by clip instance.
    /// </summary>
    private readonly Dictionary<AnimationClip, int[]> _bindings = new(ReferenceEqualityComparer.Instance);

    // Per-layer accumulation.
    private Vector3[] _accPos = [], _accScl = [];
    private Quaternion[] _accRot = [];
    /// <summary>
    /// Weight gathered per bone and channel. Each channel has its own sum because a track may
    /// animate rotation without position or scale.
    /// </summary>
    private float[] _wPos = [], _wRot = [], _wScl = [];
    /// <summary>
    /// Shared by Exit and StateLength, and through StateLength by Take and Info. Each call
    /// overwrites it, so no weights may be kept here across them.
    /// </summary>
    private readonly float[] _scratch;

    /// <summary>Root displacement of the last update, in the animated object's own space.</summary>
    public Vector3 rootDelta;

    /// <summary>
    /// The buffers must exist before Rebind enters the default states. Binding zero bones first
    /// fills the masks and clip bindings, so Update can run before a skeleton is attached.
    /// </summary>
    public AnimatorGraph(AnimatorController controller)
    {
        this.controller = controller;
        parameters = new AnimatorParameters(controller);
        _scratch = new float[controller.maxChildren];
        layers = new LayerRuntime[controller.layers.Length];
        for (var i = 0; i < layers.Length; i++)
            layers[i] = new LayerRuntime
            {
                weight = controller.layers[i].defaultWeight,
                currentWeights = new float[controller.maxChildren],
                nextWeights = new float[controller.maxChildren],
            };
        Bind([], [], [], [], []);
        Rebind();
    }

    public int boneCount => _boneCount;

    /// <summary>Puts every layer back in its default state with default parameters.</summary>
    public void Rebind()
    {
        // Playbacks are dropped without Exit, so a reset queues no exit hooks or end events, only
        // the enter hooks of the default states. Update clears the queue, so these must be read
        // before the next one.
        parameters.Reset();
        calls.Clear();
        for (var i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            l.weight = controller.layers[i].defaultWeight;
            l.fading = false;
            l.next = Playback.None;
            l.current = Playback.None;
            Enter(i, ref l.current, controller.layers[i].defaultState, 0f);
        }
    }

    /// <summary>Binds the controller's tracks to bones by name. Parents index into the same arrays (-1 for a root).</summary>
    public void Bind(string[] boneNames, int[] parents, Vector3[] bindPosition, Quaternion[] bindRotation, Vector3[] bindScale)
    {
        // The bind arrays are kept by reference and must stay unchanged while bound; the out
        // arrays are clones, so posing does not alter them. The five arrays must have the same
        // length.
        _boneCount = boneNames.Length;
        _bindPos = bindPosition;
        _bindRot = bindRotation;
        _bindScl = bindScale;
        outPosition = (Vector3[])bindPosition.Clone();
        outRotation = (Quaternion[])bindRotation.Clone();
        outScale = (Vector3[])bindScale.Clone();
        _accPos = new Vector3[_boneCount];
        _accScl = new Vector3[_boneCount];
        _accRot = new Quaternion[_boneCount];
        _wPos = new float[_boneCount];
        _wRot = new float[_boneCount];
        _wScl = new float[_boneCount];
        animated = new bool[_boneCount];
        movesPosition = new bool[_boneCount];
        movesRotation = new bool[_boneCount];
        movesScale = new bool[_boneCount];

        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        // When two bones share a name, the first one gets the tracks.
        for (var b = 0; b < _boneCount; b++) index.TryAdd(boneNames[b], b);
        _bindings.Clear();
        foreach (var clip in controller.clips)
        {
            var map = new int[clip.tracks.Length];
            for (var t = 0; t < map.Length; t++)
            {
                map[t] = index.TryGetValue(clip.tracks[t].bone, out var b) ? b : -1;
                // A failed lookup leaves b at 0, so going on would mark bone 0 as animated.
                if (map[t] < 0) continue;
                animated[b] = true;
                // The flags add up over all clips: one clip that moves the channel is enough.
                movesPosition[b] |= clip.tracks[t].position != null;
                movesRotation[b] |= clip.tracks[t].rotation != null;
                movesScale[b] |= clip.tracks[t].scale != null;
            }
            _bindings[clip] = map;
        }

        _masks = new float[controller.layers.Length][];
        for (var li = 0; li < _masks.Length; li++)
        {
            var m = new float[_boneCount];
            var names = controller.layers[li].mask;
            // Without a mask the layer covers each bone. Otherwise walk from the bone up through
            // its parents and accept it once a listed name is met. With "Spine" listed, a hand
            // below it gets 1 and the hips above it stay 0.
            if (names == null) Array.Fill(m, 1f);
            else
                for (var b = 0; b < _boneCount; b++)
                    for (var p = b; p >= 0; p = parents[p])
                        if (Array.IndexOf(names, boneNames[p]) >= 0) { m[b] = 1f; break; }
            _masks[li] = m;
        }
    }

    // ---- time and transitions -------------------------------------------------------------

    /// <summary>Advances every layer by <paramref name="deltaTime"/> seconds (already scaled by the animator's speed) and poses the bones.</summary>
    public void Update(float deltaTime)
    {
        calls.Clear();
        rootDelta = Vector3.Zero;
        // Negative time is treated as none, so playbacks do not run backwards.
        var dt = Math.Max(0f, deltaTime);
        // Layers with zero weight advance too: their events, hooks and transitions keep working
        // and they are in the right place when faded in. All layers finish before posing starts.
        for (var li = 0; li < layers.Length; li++)
            UpdateLayer(li, dt);
        Pose();
    }

    private void UpdateLayer(int li, float dt)
    {
        var layer = layers[li];
        var def = controller.layers[li];
        // Taken before the fade moves on, so both sides of this frame's root motion use shares
        // that add up to 1.
        var fade = layer.fadeFraction;

        var rate = Advance(ref layer.current, def, layer.currentWeights, dt);
        // Only the base layer drives root motion; rate * dt is the number of cycles covered this
        // frame.
        if (li == 0) AddRoot(layer.current, layer.currentWeights, rate * dt, 1f - fade);
        Collect(li, ref layer.current, layer.currentWeights);

        if (layer.fading)
        {
            var nrate = Advance(ref layer.next, def, layer.nextWeights, dt);
            if (li == 0) AddRoot(layer.next, layer.nextWeights, nrate * dt, fade);
            Collect(li, ref layer.next, layer.nextWeights);
            layer.fadeTime += dt;
            if (layer.fadeTime >= layer.fadeDuration)
            {
                // The source leaves only now, so its exit hook comes at the end of the fade, while
                // the destination's enter hook came at its start.
                Exit(li, ref layer.current);
                // Only the playback moves over. The weight arrays need no swap because Weights
                // refills them before they are read.
                layer.current = layer.next;
                layer.next = Playback.None;
                layer.fading = false;
            }
        }

        // Tested after the advance, so a state entered here starts moving in the next update,
        // while the pose already takes it into account.
        TryTransitions(li);
    }

    /// <summary>Moves a playback on; returns normalised cycles per second.</summary>
    private float Advance(ref Playback p, LayerDef def, float[] weights, float dt)
    {
        var st = def.states[p.state];
        // Weights also fills the array that AddRoot and Collect read next, so Advance must come
        // first.
        var length = Weights(st, weights);
        // Speed over seconds per cycle gives cycles per second: speed 2 on a 0.5 s state is 4, and
        // a 0.1 s step moves time by 0.4.
        var rate = StateSpeed(st) / length;
        p.prevTime = p.time;
        p.time += rate * dt;
        return rate;
    }

    private float StateSpeed(StateDef st)
    {
        var s = st.speed;
        if (st.speedParameter >= 0) s *= parameters.values[st.speedParameter];
        // A negative product stops the state instead of reversing it.
        return Math.Max(0f, s);
    }

    private void TryTransitions(int li)
    {
        var layer = layers[li];
        var def = controller.layers[li];
        // During a fade the destination counts as the state being played, so an any-state
        // transition does not keep restarting the state it is already fading to.
        var target = layer.fading ? layer.next.state : layer.current.state;
        foreach (var t in def.anyState)
        {
            if (t.destination == target && !t.canTransitionToSelf) continue;
            // Exit time is measured on the current side, even during a fade.
            if (!Conditions(t, layer.current, def)) continue;
            Take(li, t);
            return;
        }
        // Any-state transitions may interrupt a fade; a state's own transitions wait until it has
        // ended. At most one transition is taken per layer and update.
        if (layer.fading) return;
        foreach (var t in def.states[layer.current.state].transitions)
        {
            if (!Conditions(t, layer.current, def)) continue;
            Take(li, t);
            return;
        }
    }

    private bool Conditions(TransitionDef t, in Playback source, LayerDef def)
    {
        // The exit time is needed in addition to the conditions, not as an alternative to them.
        if (t.hasExitTime && !ExitReached(t.exitTime, source, def.states[source.state].loop)) return false;
        var v = parameters.values;
        foreach (var c in t.conditions)
        {
            var x = v[c.parameter];
            // Equality rounds the stored float first, so 1.9999 satisfies "== 2".
            var ok = c.mode switch
            {
                ConditionMode.If => x != 0f,
                ConditionMode.IfNot => x == 0f,
                ConditionMode.Greater => x > c.threshold,
                ConditionMode.Less => x < c.threshold,
                ConditionMode.Equals => MathF.Round(x) == c.threshold,
                _ => MathF.Round(x) != c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// The second test for loops catches a frame that jumps over the exit window. With exit time
    /// 0.9 and a step from 0.85 to 1.05, the fraction is only 0.05, but floor(0.15) = 0 exceeds
    /// floor(-0.05) = -1, so the exit counts as reached.
    /// </summary>
    private static bool ExitReached(float exitTime, in Playback p, bool loop)
    {
        // From 1 upwards the exit time counts whole playback: 2.5 waits two and a half cycles. A
        // one-shot state has no cycles to repeat, so its total time is compared too.
        if (exitTime >= 1f || !loop) return p.time >= exitTime;
        // A looping state may leave at the same point of every cycle.
        return p.time - MathF.Floor(p.time) >= exitTime || MathF.Floor(p.time - exitTime) > MathF.Floor(p.prevTime - exitTime);
    }

    private void Take(int li, TransitionDef t)
    {
        var v = parameters.values;
        // Clears only the triggers this transition tested; others stay set. Layers share the
        // values and run in order, so a later layer testing the same trigger in this update finds
        // it cleared.
        foreach (var c in t.conditions)
            if (controller.parameters[c.parameter].type == AnimatorParameterType.Trigger)
                v[c.parameter] = 0f;
        var layer = layers[li];
        // A relative duration is a share of the current state's cycle: 0.25 of a 2 s state is 0.5
        // s. The state's speed is not counted in that length.
        var duration = t.fixedDuration ? t.duration : t.duration * StateLength(li, layer.current.state);
        StartFade(li, t.destination, duration, t.offset);
    }

    /// <summary>Cross-fades a layer to a state over <paramref name="duration"/> seconds (0 switches at once).</summary>
    public void StartFade(int li, int state, float duration, float offset)
    {
        var layer = layers[li];
        // A layer holds only two playbacks, so one side must go before a new destination fits. The
        // dropped side still gets its exit calls.
        if (layer.fading)
        {
            // Interrupted mid-fade: the side that shows more carries on as the source.
            if (layer.fadeFraction >= 0.5f)
            {
                Exit(li, ref layer.current);
                layer.current = layer.next;
            }
            else Exit(li, ref layer.next);
            layer.next = Playback.None;
            layer.fading = false;
        }
        // The instant switch also covers NaN. Exit runs before Enter, so the queue shows the old
        // state's exit first, and both work on the same playback slot.
        if (!(duration > 0f))
        {
            Exit(li, ref layer.current);
            Enter(li, ref layer.current, state, offset);
            return;
        }
        // The source stays in current and keeps advancing and sending events until UpdateLayer
        // finishes the fade.
        Enter(li, ref layer.next, state, offset);
        layer.fading = true;
        layer.fadeTime = 0f;
        layer.fadeDuration = duration;
    }

    /// <summary>Plays a state at once from a normalised time, dropping any fade.</summary>
    public void Play(int li, int state, float normalizedTime)
    {
        var layer = layers[li];
        // Negative infinity stands for "no time given": a state already playing without a fade is
        // left alone, and otherwise playback starts at 0. An explicit time restarts even the same
        // state.
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (!layer.fading && layer.current.state == state) return;
            normalizedTime = 0f;
        }
        // Both sides of a fade have been entered, so both must be exited; next goes first, then
        // current.
        if (layer.fading)
        {
            Exit(li, ref layer.next);
            layer.next = Playback.None;
            layer.fading = false;
        }
        Exit(li, ref layer.current);
        Enter(li, ref layer.current, state, normalizedTime);
    }

    private void Enter(int li, ref Playback p, int state, float time)
    {
        p.state = state;
        p.time = time;
        // Just below the start, so an event at the very start fires on the first advance.
        p.prevTime = time - 1e-6f;
        // A null event marks the call as a hook, and the last argument tells enter from exit.
        // States without behaviours queue nothing.
        if (controller.layers[li].states[state].behaviours.Length > 0)
            calls.Add(new GraphCall(null, li, state, true));
    }

    private void Exit(int li, ref Playback p)
    {
        // Makes leaving an empty slot harmless.
        if (!p.valid) return;
        var st = controller.layers[li].states[p.state];
        // A one-shot state left before its end still delivers the events at its end.
        if (!st.loop && st.children.Length > 0 && p.time < 1f)
        {
            // Weights are recomputed because the caller's arrays may belong to an earlier frame or
            // to the other side of a fade.
            Weights(st, _scratch);
            var clip = Dominant(st, _scratch);
            if (clip != null)
                for (var e = 0; e < clip.events.Length; e++)
                    if (clip.IsEndEvent(e) && clip.events[e].time / clip.length > p.time)
                        calls.Add(new GraphCall(clip.events[e], li, p.state, false));
        }
        if (st.behaviours.Length > 0)
            calls.Add(new GraphCall(null, li, p.state, false));
        // The slot is empty from here on; the caller must enter a state or copy one in before the
        // next Advance, which indexes by it.
        p.state = -1;
    }

    // ---- events ---------------------------------------------------------------------------

    private void Collect(int li, ref Playback p, float[] weights)
    {
        var st = controller.layers[li].states[p.state];
        if (st.children.Length == 0) return;
        // Only the strongest clip sends events, so two blended walks do not both fire their
        // footsteps.
        var clip = Dominant(st, weights);
        if (clip == null || clip.events.Length == 0) return;
        var from = p.prevTime;
        var to = p.time;
        // A stopped state covers no time and fires nothing.
        if (!(to > from)) return;
        var events = clip.events;
        if (clip.loop)
        {
            // Walk the cycles the frame passed through, in order, so a long frame fires an event once
            // per cycle (a few cycles at most) and in the order they happen.
            var first = Math.Max(0f, MathF.Floor(from));
            // At most four cycles are walked. Going from 0.9 to 2.3 with an event at 0.2, cycle 0
            // gives 0.2 (already past), cycle 1 gives 1.2 and cycle 2 gives 2.2, so it fires
            // twice.
            var last = Math.Min(MathF.Floor(to), first + 3f);
            for (var k = first; k <= last; k++)
                for (var e = 0; e < events.Length; e++)
                {
                    var at = k + events[e].time / clip.length;
                    // The start is excluded and the end included, so an event exactly on a frame
                    // boundary fires in one frame, not in both.
                    if (at > from && at <= to)
                        calls.Add(new GraphCall(events[e], li, p.state, false));
                }
        }
        else
        {
            // A one-shot clip's time does not wrap, so an event is crossed once even though time
            // runs on past 1.
            for (var e = 0; e < events.Length; e++)
            {
                var at = events[e].time / clip.length;
                if (at > from && at <= to)
                    calls.Add(new GraphCall(events[e], li, p.state, false));
            }
        }
    }

    private static AnimationClip? Dominant(StateDef st, float[] weights)
    {
        // A single child needs no weights. With several, the strict comparison below gives a tie
        // to the earlier child, and null comes back when no weight is above zero.
        if (st.children.Length == 1) return st.children[0].clip;
        var best = -1;
        var bw = 0f;
        for (var i = 0; i < st.children.Length; i++)
            if (weights[i] > bw) { bw = weights[i]; best = i; }
        return best >= 0 ? st.children[best].clip : null;
    }

    // ---- blend weights ----------------------------------------------------------------------

    /// <summary>Fills the children's weights for the current parameters and returns the state's cycle length in seconds.</summary>
    private float Weights(StateDef st, float[] w)
    {
        var kids = st.children;
        var n = kids.Length;
        // A state without children gets a nominal cycle of one second, so its time still runs and
        // exit times work.
        if (n == 0) return 1f;
        if (n == 1)
        {
            w[0] = 1f;
            return kids[0].clip.length / kids[0].timeScale;
        }
        if (st.blend == BlendTreeType.Simple1D) Weights1D(kids, parameters.values[st.paramX], w);
        else Weights2D(kids, new Vector2(parameters.values[st.paramX], parameters.values[st.paramY]), w);
        var length = 0f;
        // The cycle length is the weighted mean of the children's: 0.75 of a 1 s walk and 0.25 of
        // a 0.6 s run give 0.9 s. The children share one normalised time, which keeps their cycles
        // in step.
        for (var i = 0; i < n; i++) length += w[i] * kids[i].clip.length / kids[i].timeScale;
        // Callers divide by the result, so a length near zero is replaced by 1.
        return length > 1e-5f ? length : 1f;
    }

    /// <summary>
    /// Expects thresholds in ascending order, as Compile leaves them. Outside their range the first
    /// or last child gets full weight, with no extrapolation.
    /// </summary>
    private static void Weights1D(BlendChild[] kids, float x, float[] w)
    {
        var n = kids.Length;
        Array.Clear(w, 0, n);
        if (x <= kids[0].threshold) { w[0] = 1f; return; }
        if (x >= kids[n - 1].threshold) { w[n - 1] = 1f; return; }
        for (var i = 0; i < n - 1; i++)
        {
            var a = kids[i].threshold;
            var b = kids[i + 1].threshold;
            if (x >= a && x < b)
            {
                // With thresholds 0, 2 and 6 and x = 3, the pair 2 and 6 gives f = 1 / 4, so the
                // weights are 0, 0.75 and 0.25.
                var f = b > a ? (x - a) / (b - a) : 1f;
                w[i] = 1f - f;
                w[i + 1] = f;
                return;
            }
        }
        // A NaN parameter fails each comparison above and ends here, so the weights still add up
        // to 1.
        w[n - 1] = 1f;
    }

    // Gradient-band interpolation: each child's influence falls to zero on the way to every other child.
    private static void Weights2D(BlendChild[] kids, Vector2 p, float[] w)
    {
        var n = kids.Length;
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var pi = kids[i].position;
            var h = 1f;
            for (var j = 0; j < n && h > 0f; j++)
            {
                if (j == i) continue;
                var d = kids[j].position - pi;
                // Measures how far p has moved from child i towards child j: 1 at i, 0 level with
                // j. For children at (0,0), (1,0), (0,1) and p = (0.25,0), the smallest values are
                // 0.75, 0.25 and 0.
                var v = 1f - Vector2.Dot(p - pi, d) / d.LengthSquared();
                if (v < h) h = v;
            }
            w[i] = h > 0f ? h : 0f;
            sum += w[i];
        }
        // The influences need not add up to 1, so they are normalised. With almost nothing to
        // divide by, the nearest child takes full weight instead.
        if (sum > 1e-6f)
        {
            for (var i = 0; i < n; i++) w[i] /= sum;
            return;
        }
        var best = 0;
        for (var i = 1; i < n; i++)
            if (Vector2.DistanceSquared(p, kids[i].position) < Vector2.DistanceSquared(p, kids[best].position)) best = i;
        Array.Clear(w, 0, n);
        w[best] = 1f;
    }

    // ---- root motion ------------------------------------------------------------------------

    private void AddRoot(in Playback p, float[] weights, float cycles, float weight)
    {
        if (!(weight > 0f)) return;
        var kids = controller.layers[0].states[p.state].children;
        for (var i = 0; i < kids.Length; i++)
        {
            var w = kids.Length == 1 ? 1f : weights[i];
            // Cycles times clip length is the clip time played, which the velocity turns into
            // distance: 2 units per second, a 1.5 s clip and 0.1 cycles give 0.3 units at full
            // weight.
            if (w > 0f) rootDelta += kids[i].clip.rootVelocity * (weight * w * cycles * kids[i].clip.length);
        }
    }

    // ---- pose -------------------------------------------------------------------------------

    private void Pose()
    {
        // Order matters: the base layer starts from the bind pose, and each later layer blends
        // over what the layers before it wrote.
        for (var li = 0; li < layers.Length; li++)
        {
            var layer = layers[li];
            if (li > 0 && !(layer.weight > 0f)) continue;
            // The accumulators are shared by all layers, so they must be emptied before each one.
            Array.Clear(_wPos);
            Array.Clear(_wRot);
            Array.Clear(_wScl);
            Array.Clear(_accPos);
            Array.Clear(_accRot);
            Array.Clear(_accScl);
            var fade = layer.fadeFraction;
            Accumulate(li, layer.current, layer.currentWeights, 1f - fade);
            if (layer.fading) Accumulate(li, layer.next, layer.nextWeights, fade);

            var mask = _masks[li];
            var lw = li == 0 ? 1f : layer.weight;
            for (var b = 0; b < _boneCount; b++)
            {
                if (!animated[b]) continue;
                var baseP = li == 0 ? _bindPos[b] : outPosition[b];
                var baseR = li == 0 ? _bindRot[b] : outRotation[b];
                var baseS = li == 0 ? _bindScl[b] : outScale[b];
                var m = lw * mask[b];
                // Resets the bone before the mask test can skip it. Otherwise a bone that no
                // playing clip moves would keep last frame's pose, and upper layers would blend
                // onto their own old output.
                if (li == 0) { outPosition[b] = baseP; outRotation[b] = baseR; outScale[b] = baseS; }
                if (!(m > 0f)) continue;
                // The sum is averaged over the clips that have this channel, and any missing
                // weight falls to the base. If one clip of weight 0.4 moves the bone, the result
                // goes 0.4 of the way from the base to that clip's value.
                if (_wPos[b] > 0f)
                    outPosition[b] = Vector3.Lerp(baseP, _accPos[b] / _wPos[b], m * Math.Min(1f, _wPos[b]));
                if (_wRot[b] > 0f)
                {
                    var q = _accRot[b];
                    var len = q.Length();
                    // Rotations that cancel out leave no direction to normalise, so the base
                    // rotation stays.
                    if (len > 1e-8f)
                        outRotation[b] = Quaternion.Lerp(baseR, q * (1f / len), m * Math.Min(1f, _wRot[b]));
                }
                if (_wScl[b] > 0f)
                    outScale[b] = Vector3.Lerp(baseS, _accScl[b] / _wScl[b], m * Math.Min(1f, _wScl[b]));
            }
        }
    }

    private void Accumulate(int li, in Playback p, float[] weights, float playbackWeight)
    {
        if (!(playbackWeight > 0f) || !p.valid) return;
        var st = controller.layers[li].states[p.state];
        var kids = st.children;
        if (kids.Length == 0) return;
        // Computed again because a state entered after Advance has no weights yet, and after a
        // finished fade the array still holds those of the old source.
        Weights(st, weights);
        for (var i = 0; i < kids.Length; i++)
        {
            var w = playbackWeight * weights[i];
            if (!(w > 0f)) continue;
            var clip = kids[i].clip;
            var nt = p.time;
            // Loops wrap to the fraction of the cycle, so 2.25 samples at 0.25; a one-shot clip
            // holds its last pose once past the end.
            var local = clip.loop ? nt - MathF.Floor(nt) : Math.Clamp(nt, 0f, 1f);
            var t = local * clip.length;
            var map = _bindings[clip];
            var tracks = clip.tracks;
            for (var k = 0; k < tracks.Length; k++)
            {
                var b = map[k];
                if (b < 0) continue;
                var tr = tracks[k];
                if (tr.position != null)
                {
                    _accPos[b] += tr.position.Evaluate(t) * w;
                    _wPos[b] += w;
                }
                if (tr.rotation != null)
                {
                    var q = tr.rotation.Evaluate(t);
                    // A quaternion and its negative are the same rotation, but summed they would
                    // cancel. Flipping to the side of the running sum prevents that; the first one
                    // meets a zero sum and is kept as it is.
                    if (Quaternion.Dot(_accRot[b], q) < 0f) q = Quaternion.Negate(q);
                    _accRot[b] += q * w;
                    _wRot[b] += w;
                }
                if (tr.scale != null)
                {
                    _accScl[b] += tr.scale.Evaluate(t) * w;
                    _wScl[b] += w;
                }
            }
        }
    }

    // ---- queries ----------------------------------------------------------------------------

    public float StateLength(int li, int state) => Weights(controller.layers[li].states[state], _scratch);

    public AnimatorStateInfo Info(int li, in Playback p)
    {
        // An empty slot, such as next outside a fade, gives a default info.
        if (!p.valid) return default;
        var st = controller.layers[li].states[p.state];
        return new AnimatorStateInfo(st.name, st.fullName, st.tag, p.time, StateLength(li, p.state), StateSpeed(st), st.loop);
    }
}
