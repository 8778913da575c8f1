/*
 * Collects motions per bone through chained calls, then Build samples them into an AnimationClip.
 * Each call stores a function of u in the rotation, position or scale map; functions on the same
 * bone and channel are summed, so they layer instead of replacing each other. Build evaluates them
 * at evenly spaced keys and combines rotations and positions with the bind pose from the
 * RigLayout.
 */
using Engine;

namespace Vesk.Content.Figures;

/// <summary>
/// Writes a clip as motions of bones over the clip's normalised time u (0..1): swings (sines),
/// key poses eased into each other, and free functions; they add up per bone and are sampled
/// into keyframes. Rotations are Euler degrees on top of the bind pose, positions offsets from it.
/// </summary>
internal sealed class ClipBuilder
{
    private readonly string _name;
    private readonly float _length;
    private readonly bool _loop;
    private readonly RigLayout _rig;
    private readonly Dictionary<string, List<Func<float, Vector3>>> _rot = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Func<float, Vector3>>> _pos = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Func<float, Vector3>>> _scl = new(StringComparer.Ordinal);
    private readonly List<AnimationEvent> _events = [];
    private Vector3 _root;

    public ClipBuilder(RigLayout rig, string name, float length, bool loop)
    {
        _rig = rig;
        _name = name;
        _length = length;
        _loop = loop;
    }

    /// <summary>
    /// The first motion of a bone creates its list; later ones join it.
    /// </summary>
    private static void Add(Dictionary<string, List<Func<float, Vector3>>> map, string bone, Func<float, Vector3> f)
    {
        if (!map.TryGetValue(bone, out var list)) map[bone] = list = [];
        list.Add(f);
    }

    /// <summary>offset + amplitude x sin(2 pi (cycles u + phase)) in Euler degrees.</summary>
    public ClipBuilder Swing(string bone, Vector3 amplitude, float phase = 0f, Vector3 offset = default, float cycles = 1f)
    {
        // With amplitude 30, offset 10 and phase 0.25, u = 0 gives 10 + 30 x sin(90°) = 40. In a
        // looping clip, cycles must be whole for the last key to match the first.
        Add(_rot, bone, u => offset + amplitude * MathF.Sin(MathF.Tau * (cycles * u + phase)));
        return this;
    }

    /// <summary>A fixed rotation offset for the whole clip.</summary>
    public ClipBuilder Hold(string bone, float x, float y = 0f, float z = 0f)
    {
        var v = new Vector3(x, y, z);
        Add(_rot, bone, _ => v);
        return this;
    }

    /// <summary>Rotation poses at normalised times, eased from one to the next.</summary>
    public ClipBuilder Keys(string bone, params (float u, float x, float y, float z)[] keys)
    {
        var f = Eased(keys);
        Add(_rot, bone, f);
        return this;
    }

    public ClipBuilder Rotate(string bone, Func<float, Vector3> eulerAt)
    {
        Add(_rot, bone, eulerAt);
        return this;
    }

    /// <summary>A positional sine offset.</summary>
    public ClipBuilder Bob(string bone, Vector3 amplitude, float phase = 0f, Vector3 offset = default, float cycles = 1f)
    {
        Add(_pos, bone, u => offset + amplitude * MathF.Sin(MathF.Tau * (cycles * u + phase)));
        return this;
    }

    public ClipBuilder MoveKeys(string bone, params (float u, float x, float y, float z)[] keys)
    {
        Add(_pos, bone, Eased(keys));
        return this;
    }

    public ClipBuilder ScaleKeys(string bone, params (float u, float x, float y, float z)[] keys)
    {
        // Scale keys are absolute, with no bind value added, so 1 means unchanged. Two calls on
        // one bone add up as well: 1 and 1 give 2.
        var f = Eased(keys);
        Add(_scl, bone, f);
        return this;
    }

    /// <summary>An event at normalised time u.</summary>
    public ClipBuilder Event(float u, string function)
    {
        // Events are stored in seconds: u = 0.5 in a 0.8 s clip fires at 0.4.
        _events.Add(AnimationEvent.Call(u * _length, function));
        return this;
    }

    public ClipBuilder Event(float u, string function, int argument)
    {
        _events.Add(AnimationEvent.Call(u * _length, function, argument));
        return this;
    }

    /// <summary>The root's forward speed while the clip plays at its own rate, metres per second.</summary>
    public ClipBuilder Speed(float metresPerSecond)
    {
        // Movement is along +Z, and a later call replaces the earlier speed.
        _root = new Vector3(0f, 0f, metresPerSecond);
        return this;
    }

    public AnimationClip Build()
    {
        // About 30 keys a second, with at least 6 intervals; the extra key closes the last one. A
        // 1 s clip gets 31 keys, a 0.1 s clip gets 7.
        var count = Math.Max(6, (int)MathF.Ceiling(_length * 30f)) + 1;
        var times = new float[count];
        for (var k = 0; k < count; k++) times[k] = _length * k / (count - 1);
        var tracks = new List<BoneTrack>();
        // A bone used in several channels must yield just one track, hence Distinct over the three
        // maps.
        var bones = _rot.Keys.Concat(_pos.Keys).Concat(_scl.Keys).Distinct(StringComparer.Ordinal);
        foreach (var bone in bones)
        {
            var bind = _rig.Bone(bone);
            // A channel without motions stays null in the track.
            RotationCurve? rc = null;
            Vector3Curve? pc = null, sc = null;
            if (_rot.TryGetValue(bone, out var rs))
            {
                var q = new Quaternion[count];
                for (var k = 0; k < count; k++)
                {
                    // Angles are summed in degrees before conversion, so the order of the calls
                    // doesn't matter. The bind rotation on the left makes the sum a turn in the
                    // bone's own bind frame.
                    var e = Sum(rs, (float)k / (count - 1));
                    q[k] = bind.rotation * Figure.Euler(e.X, e.Y, e.Z);
                }
                rc = new RotationCurve(times, q);
            }
            if (_pos.TryGetValue(bone, out var ps))
            {
                var p = new Vector3[count];
                for (var k = 0; k < count; k++) p[k] = bind.position + Sum(ps, (float)k / (count - 1));
                pc = new Vector3Curve(times, p);
            }
            if (_scl.TryGetValue(bone, out var ss))
            {
                var s = new Vector3[count];
                for (var k = 0; k < count; k++) s[k] = Sum(ss, (float)k / (count - 1));
                sc = new Vector3Curve(times, s);
            }
            tracks.Add(new BoneTrack(bone, pc, rc, sc));
        }
        return new AnimationClip(_name, _length, _loop, tracks, _events, _root);
    }

    private static Vector3 Sum(List<Func<float, Vector3>> fs, float u)
    {
        var v = Vector3.Zero;
        foreach (var f in fs) v += f(u);
        return v;
    }

    /// <summary>
    /// Keys must be in ascending u, as they are not sorted here. Before the first key and after the
    /// last the pose is held. Two keys at the same u make a jump: the first applies at that moment,
    /// the second right after it.
    /// </summary>
    private static Func<float, Vector3> Eased((float u, float x, float y, float z)[] keys)
    {
        // Checked here rather than in the returned function, so an empty list fails at the call
        // that passed it, not later in Build.
        if (keys.Length == 0) throw new ArgumentException("key poses need at least one key");
        return u =>
        {
            if (u <= keys[0].u) return new Vector3(keys[0].x, keys[0].y, keys[0].z);
            for (var i = 0; i < keys.Length - 1; i++)
            {
                var a = keys[i];
                var b = keys[i + 1];
                if (u > b.u) continue;
                // The fallback to 1 avoids dividing by zero when both keys share a time.
                var t = b.u > a.u ? (u - a.u) / (b.u - a.u) : 1f;
                // Smoothstep gives zero speed at both keys: a quarter of the way in time, t =
                // 0.25, is only 0.156 of the way in pose.
                t = t * t * (3f - 2f * t);
                return Vector3.Lerp(new Vector3(a.x, a.y, a.z), new Vector3(b.x, b.y, b.z), t);
            }
            var l = keys[^1];
            return new Vector3(l.x, l.y, l.z);
        };
    }
}
