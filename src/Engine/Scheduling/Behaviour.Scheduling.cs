using System.Collections;

namespace Engine;

public abstract partial class Behaviour
{
    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Routines.Stop(routine);

    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Calls the named parameterless method after delay seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Invokes.Invoke(this, methodName, delay, 0f);

    /// <summary>Looks the named method up ahead (as the behaviour starts), so its first invoke mid-game reflects nothing.</summary>
    public void PrepareInvoke(string methodName) => Invokes.Prepare(this, methodName);

    /// <summary>Calls the named method after delay, then every rate seconds until cancelled.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0f)
        {
            Log.Error("InvokeRepeating needs a positive rate.");
            return;
        }
        Invokes.Invoke(this, methodName, delay, rate);
    }

    public void CancelInvoke() => Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Invokes.Cancel(this, methodName);
    public bool IsInvoking() => Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Invokes.IsInvoking(this, methodName);
}
