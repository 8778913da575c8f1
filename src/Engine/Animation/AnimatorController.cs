/*
 * Compiles authored animator data into tables of indices and clip references that playback reads
 * without resolving names again. Compile takes the parameters first, then each layer: it indexes
 * the state names, then builds states, blend trees and transitions through local functions that
 * look up clips, parameters and conditions. A reference that does not resolve throws
 * AnimatorControllerException with the place in its message, so a controller is either complete or
 * not built at all. The private constructor then derives the parameter index, the clip list and
 * the largest blend child count from the finished layers.
 */
using System.Globalization;

namespace Engine;

/// <summary>A controller asset that does not hold together (unknown clip, state, parameter, bad condition).</summary>
public sealed class AnimatorControllerException(string message) : Exception(message);

/// <summary>
/// If and IfNot test a value against zero and ignore the threshold; the other modes compare with
/// it.
/// </summary>
internal enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>
/// The parameter is an index into AnimatorController.parameters, resolved at compile time.
/// </summary>
internal readonly record struct ConditionDef(int parameter, ConditionMode mode, float threshold);

/// <summary>
/// Built by Compile's Transition function, which has already checked the destination and the
/// conditions. The graph walks transitions in declared order and takes the first that holds, so
/// array order is priority.
/// </summary>
internal sealed class TransitionDef
{
    /// <summary>
    /// Index into the states of the same layer; a transition cannot cross layers.
    /// </summary>
    public int destination;
    public ConditionDef[] conditions = [];
    public bool hasExitTime;
    /// <summary>
    /// In cycles of the source state and never negative, because Transition raises lower values to
    /// 0. It matters only when hasExitTime is set.
    /// </summary>
    public float exitTime;
    public float duration;
    public bool fixedDuration;
    public float offset;
    /// <summary>
    /// Read only for any-state transitions; a state's own transition may lead back to itself
    /// regardless of this flag.
    /// </summary>
    public bool canTransitionToSelf;
}

/// <summary>
/// Weights in a 1D tree come from the threshold, in a 2D tree from the position. The timeScale
/// divides the clip's length, so Compile insists that it is above zero.
/// </summary>
internal readonly record struct BlendChild(AnimationClip clip, float threshold, Vector2 position, float timeScale);

internal sealed class StateDef
{
    public string name = "";
    public string fullName = "";
    public string? tag;
    public BlendTreeType? blend;
    /// <summary>
    /// Indices into the parameter array, -1 when unused. A 1D tree sets only paramX; a 2D tree sets
    /// both.
    /// </summary>
    public int paramX = -1, paramY = -1;
    /// <summary>Empty for a state that moves nothing; one child for a plain clip.</summary>
    public BlendChild[] children = [];
    public float speed = 1f;
    /// <summary>
    /// Index of the Float that multiplies speed, or -1 when speed stands alone.
    /// </summary>
    public int speedParameter = -1;
    public TransitionDef[] transitions = [];
    public string[] behaviours = [];
    public bool loop;
}

internal sealed class LayerDef
{
    public string name = "";
    public float defaultWeight;
    public string[]? mask;
    public StateDef[] states = [];
    /// <summary>
    /// Maps a state name to its index in states; lookups are case-sensitive.
    /// </summary>
    public readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    public TransitionDef[] anyState = [];
    public int defaultState;
}

/// <summary>
/// All types share one float: an Int is stored rounded, a Bool or Trigger as 0 or 1.
/// </summary>
internal readonly record struct ParameterDef(string name, AnimatorParameterType type, float defaultValue);

/// <summary>
/// A compiled state machine: parameters, layers with their states, blend trees and transitions,
/// with every name resolved. Shared by all animators that use it.
/// </summary>
public sealed class AnimatorController
{
    public readonly string name;
    internal readonly ParameterDef[] parameters;
    internal readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    internal readonly LayerDef[] layers;
    /// <summary>
    /// Sizes the weight buffers of the graph. It is at least 1, so even a controller whose states
    /// move nothing gets a usable buffer.
    /// </summary>
    internal readonly int maxChildren;
    /// <summary>Every clip the controller can play, each once.</summary>
    public readonly IReadOnlyList<AnimationClip> clips;

    /// <summary>
    /// Private so that instances come from Compile, whose checks the graph relies on when it
    /// indexes without testing.
    /// </summary>
    private AnimatorController(string name, ParameterDef[] parameters, LayerDef[] layers)
    {
        this.name = name;
        this.parameters = parameters;
        for (var i = 0; i < parameters.Length; i++) parameterIndex[parameters[i].name] = i;
        this.layers = layers;
        maxChildren = Math.Max(1, layers.SelectMany(l => l.states).Select(s => s.children.Length).DefaultIfEmpty(1).Max());
        clips = layers.SelectMany(l => l.states).SelectMany(s => s.children).Select(c => c.clip).Distinct().ToArray();
    }

    public int layerCount => layers.Length;
    public string GetLayerName(int index) => layers[index].name;
    public IEnumerable<string> parameterNames => parameters.Select(p => p.name);
    /// <summary>
    /// An out-of-range layer gives false instead of an exception, so callers may probe freely.
    /// </summary>
    public bool HasState(int layer, string state) => layer >= 0 && layer < layers.Length && layers[layer].stateIndex.ContainsKey(state);

    /// <summary>Builds a controller from its data, taking clips by name from <paramref name="clips"/>.</summary>
    public static AnimatorController Compile(AnimatorControllerData data, Func<string, AnimationClip?> clips)
    {
        var ctl = string.IsNullOrEmpty(data.name) ? "(unnamed)" : data.name;
        var pars = new List<ParameterDef>();
        var pIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in data.parameters)
        {
            if (string.IsNullOrEmpty(p.name)) throw new AnimatorControllerException($"controller '{ctl}': a parameter has no name");
            if (!pIndex.TryAdd(p.name, pars.Count)) throw new AnimatorControllerException($"controller '{ctl}': parameter '{p.name}' is declared twice");
            // Normalises the start value to the type. Round sends halves to the even number, so an
            // Int of 2.5 starts at 2 and one of 3.5 at 4; a Bool of 0.3 starts at 1.
            var v = p.type switch
            {
                AnimatorParameterType.Int => MathF.Round(p.value),
                AnimatorParameterType.Bool or AnimatorParameterType.Trigger => p.value != 0f ? 1f : 0f,
                _ => p.value,
            };
            pars.Add(new ParameterDef(p.name, p.type, v));
        }
        if (data.layers.Count == 0) throw new AnimatorControllerException($"controller '{ctl}' has no layers");

        var layers = new LayerDef[data.layers.Count];
        for (var li = 0; li < layers.Length; li++)
        {
            var ld = data.layers[li];
            var where = $"controller '{ctl}', layer '{ld.name}'";
            if (string.IsNullOrEmpty(ld.name)) throw new AnimatorControllerException($"controller '{ctl}': layer {li} has no name");
            if (ld.states.Count == 0) throw new AnimatorControllerException($"{where} has no states");
            // The first layer is the base the others blend over, so its weight is forced to 1
            // whatever the data says. An empty mask becomes null, which the graph reads as every
            // bone.
            var layer = new LayerDef
            {
                name = ld.name,
                defaultWeight = li == 0 ? 1f : Math.Clamp(ld.weight, 0f, 1f),
                mask = ld.mask is { Count: > 0 } ? ld.mask.ToArray() : null,
                states = new StateDef[ld.states.Count],
            };
            // Index every state name before building any state, so a transition may point to a
            // state declared further down.
            for (var si = 0; si < ld.states.Count; si++)
            {
                var sd = ld.states[si];
                if (string.IsNullOrEmpty(sd.name)) throw new AnimatorControllerException($"{where}: state {si} has no name");
                if (!layer.stateIndex.TryAdd(sd.name, si)) throw new AnimatorControllerException($"{where}: state '{sd.name}' is declared twice");
            }
            for (var si = 0; si < ld.states.Count; si++)
            {
                var sd = ld.states[si];
                var swhere = $"{where}, state '{sd.name}'";
                var st = new StateDef
                {
                    name = sd.name,
                    fullName = ld.name + "." + sd.name,
                    tag = sd.tag,
                    speed = sd.speed,
                    speedParameter = sd.speedParameter is { Length: > 0 } sp ? Param(sp, AnimatorParameterType.Float, swhere) : -1,
                    behaviours = sd.behaviours.ToArray(),
                };
                // Both would compete to fill children, so the choice is refused instead of
                // silently made.
                if (sd.clip is { Length: > 0 } && sd.blendTree != null)
                    throw new AnimatorControllerException($"{swhere} names both a clip and a blend tree");
                // A plain clip is stored as a tree with one child. The threshold and position are
                // placeholders, since a single child gets weight 1 without a blend calculation.
                if (sd.clip is { Length: > 0 } clipName)
                    st.children = [new BlendChild(Clip(clipName, swhere), 0f, default, 1f)];
                else if (sd.blendTree is { } bt)
                {
                    if (bt.children.Count == 0) throw new AnimatorControllerException($"{swhere}: blend tree has no children");
                    st.blend = bt.type;
                    st.paramX = Param(bt.parameter, AnimatorParameterType.Float, swhere);
                    // A missing second parameter is passed as an empty name. Empty names were
                    // refused above, so Param reports it as not existing.
                    if (bt.type == BlendTreeType.Freeform2D)
                        st.paramY = Param(bt.parameterY ?? "", AnimatorParameterType.Float, swhere);
                    var kids = bt.children.Select(c =>
                    {
                        // Written as a negated comparison so that NaN is refused along with zero
                        // and negative values.
                        if (!(c.timeScale > 0f)) throw new AnimatorControllerException($"{swhere}: child '{c.clip}' needs a positive timeScale");
                        return new BlendChild(Clip(c.clip, swhere), c.threshold, new Vector2(c.x, c.y), c.timeScale);
                    });
                    // Weights1D searches neighbouring pairs and needs ascending thresholds, so 1D
                    // children are sorted here. OrderBy is stable: children with equal thresholds
                    // keep their declared order. 2D children need no order.
                    st.children = bt.type == BlendTreeType.Simple1D ? kids.OrderBy(k => k.threshold).ToArray() : kids.ToArray();
                    // Weights2D divides by the squared distance between each pair of children,
                    // which would be zero for two at the same point.
                    if (bt.type == BlendTreeType.Freeform2D)
                        for (var a = 0; a < st.children.Length; a++)
                            for (var b = a + 1; b < st.children.Length; b++)
                                if (st.children[a].position == st.children[b].position)
                                    throw new AnimatorControllerException($"{swhere}: two blend children share the point {st.children[a].position}");
                }
                // One child that does not loop makes the whole state one-shot, and so does having
                // no children. This decides how exit times repeat and whether end events are
                // delivered on leaving.
                st.loop = st.children.Length > 0 && st.children.All(c => c.clip.loop);
                st.transitions = sd.transitions.Select(t => Transition(t, layer, swhere)).ToArray();
                layer.states[si] = st;
            }
            // Any-state transitions resolve against the same layer, so they can be built only once
            // its state index is full.
            layer.anyState = ld.anyState.Select(t => Transition(t, layer, $"{where}, any state")).ToArray();
            if (string.IsNullOrEmpty(ld.defaultState)) layer.defaultState = 0;
            else if (!layer.stateIndex.TryGetValue(ld.defaultState, out layer.defaultState))
                throw new AnimatorControllerException($"{where}: default state '{ld.defaultState}' does not exist");
            layers[li] = layer;
        }
        return new AnimatorController(ctl, pars.ToArray(), layers);

        AnimationClip Clip(string clipName, string where) =>
            clips(clipName) ?? throw new AnimatorControllerException($"{where}: clip '{clipName}' does not exist");

        // Resolves a name to its index. A Float request also checks the declared type, since blend
        // axes and speed multipliers are continuous values.
        int Param(string pname, AnimatorParameterType want, string where)
        {
            if (!pIndex.TryGetValue(pname, out var idx))
                throw new AnimatorControllerException($"{where}: parameter '{pname}' does not exist");
            if (want == AnimatorParameterType.Float && pars[idx].type != AnimatorParameterType.Float)
                throw new AnimatorControllerException($"{where}: parameter '{pname}' must be a Float");
            return idx;
        }

        TransitionDef Transition(AnimatorTransitionData t, LayerDef layer, string where)
        {
            if (!layer.stateIndex.TryGetValue(t.to, out var dest))
                throw new AnimatorControllerException($"{where}: transition to unknown state '{t.to}'");
            // With neither, the transition would hold on every update and the source state would
            // be left as soon as it was tested.
            if (!t.hasExitTime && t.conditions.Count == 0)
                throw new AnimatorControllerException($"{where}: transition to '{t.to}' has neither conditions nor an exit time");
            if (t.duration < 0f) throw new AnimatorControllerException($"{where}: transition to '{t.to}' has a negative duration");
            return new TransitionDef
            {
                destination = dest,
                conditions = t.conditions.Select(c => Condition(c, $"{where} -> '{t.to}'")).ToArray(),
                hasExitTime = t.hasExitTime,
                exitTime = Math.Max(0f, t.exitTime),
                duration = t.duration,
                fixedDuration = t.fixedDuration,
                offset = t.offset,
                canTransitionToSelf = t.canTransitionToSelf,
            };
        }

        // Parses one condition. "Speed > 0.1" has its operator at position 6, giving the name
        // "Speed", the mode Greater and the threshold 0.1. Text without a usable operator is read
        // as a Bool or Trigger name, with an optional leading "!".
        ConditionDef Condition(string text, string where)
        {
            var s = text.Trim();
            foreach (var (op, mode) in Operators)
            {
                var at = s.IndexOf(op, StringComparison.Ordinal);
                // Covers an operator that is absent (-1) and one with nothing to its left (0).
                // Text such as "> 3" therefore falls through and fails below as an unknown
                // parameter.
                if (at <= 0) continue;
                var pname = s[..at].Trim();
                var num = s[(at + op.Length)..].Trim();
                // The invariant culture keeps "0.1" readable on machines that write decimals with
                // a comma. This also refuses "Ammo >= 2", because the text left after ">" is "=
                // 2".
                if (!float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out var threshold))
                    throw new AnimatorControllerException($"{where}: condition '{text}' needs a number after '{op}'");
                var idx = pIndex.TryGetValue(pname, out var i) ? i
                    : throw new AnimatorControllerException($"{where}: condition '{text}' names unknown parameter '{pname}'");
                var type = pars[idx].type;
                if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
                    throw new AnimatorControllerException($"{where}: condition '{text}' compares a {type} parameter; write '{pname}' or '!{pname}'");
                // Leaves equality tests to Int parameters, whose values are whole; a continuously
                // changing Float would rarely hit an exact number.
                if (type == AnimatorParameterType.Float && mode is ConditionMode.Equals or ConditionMode.NotEqual)
                    throw new AnimatorControllerException($"{where}: condition '{text}' tests a Float for equality");
                return new ConditionDef(idx, mode, threshold);
            }
            var negate = s.StartsWith('!');
            var bname = negate ? s[1..].Trim() : s;
            if (!pIndex.TryGetValue(bname, out var bi))
                throw new AnimatorControllerException($"{where}: condition '{text}' names unknown parameter '{bname}'");
            if (pars[bi].type is not (AnimatorParameterType.Bool or AnimatorParameterType.Trigger))
                throw new AnimatorControllerException($"{where}: condition '{text}' needs a comparison for {pars[bi].type} parameter '{bname}'");
            // A trigger is cleared by the transition that tests it, which has no meaning for one
            // that tests its absence.
            if (negate && pars[bi].type == AnimatorParameterType.Trigger)
                throw new AnimatorControllerException($"{where}: condition '{text}' negates a trigger");
            return new ConditionDef(bi, negate ? ConditionMode.IfNot : ConditionMode.If, 0f);
        }
    }

    // Longest first, so "==" and "!=" are not read as something shorter.
    private static readonly (string op, ConditionMode mode)[] Operators =
    [
        ("==", ConditionMode.Equals), ("!=", ConditionMode.NotEqual),
        (">", ConditionMode.Greater), ("<", ConditionMode.Less),
    ];
}
