/*
 * Keeps one float per controller parameter, in the controller's parameter order. Callers turn a
 * name into an index with IndexOf, then write through Set or Damp. Damp carries a velocity from
 * call to call, which Set and Reset clear.
 */
namespace Engine;

/// <summary>The live parameter values of one animator, with the damping state of its floats.</summary>
internal sealed class AnimatorParameters
{
    private readonly AnimatorController _controller;
    public readonly float[] values;
    private readonly float[] _velocity;

    public AnimatorParameters(AnimatorController controller)
    {
        _controller = controller;
        values = new float[controller.parameters.Length];
        _velocity = new float[values.Length];
        Reset();
    }

    public void Reset()
    {
        for (var i = 0; i < values.Length; i++) values[i] = _controller.parameters[i].defaultValue;
        Array.Clear(_velocity);
    }

    /// <summary>
    /// An unknown name gives -1, which the indexed methods don't check for.
    /// </summary>
    public int IndexOf(string name) => _controller.parameterIndex.TryGetValue(name, out var i) ? i : -1;
    public AnimatorParameterType TypeOf(int index) => _controller.parameters[index].type;

    /// <summary>Moves a float toward <paramref name="target"/> with a critically damped spring that settles in about <paramref name="dampTime"/>.</summary>
    public void Damp(int index, float target, float dampTime, float deltaTime)
    {
        // Negated tests also catch NaN, and a zero dampTime never reaches the division below.
        if (!(dampTime > 0f) || !(deltaTime > 0f))
        {
            values[index] = target;
            _velocity[index] = 0f;
            return;
        }
        var current = values[index];
        var omega = 2f / dampTime;
        var x = omega * deltaTime;
        // Approximates e^-x without an exponential call: x = 1 gives 1 / 2.715, about 0.368.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (_velocity[index] + omega * change) * deltaTime;
        var vel = (_velocity[index] - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never pass the target.
        if (target - current > 0f == result > target)
        {
            // Landing exactly on the target and dropping the velocity stops any oscillation around
            // it.
            result = target;
            vel = 0f;
        }
        values[index] = result;
        _velocity[index] = vel;
    }

    public void Set(int index, float value)
    {
        values[index] = value;
        // Leftover velocity would otherwise push the next Damp away from this value.
        _velocity[index] = 0f;
    }
}
