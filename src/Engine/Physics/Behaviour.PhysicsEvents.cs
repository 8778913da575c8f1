namespace Engine;

public abstract partial class Behaviour
{
    /// <summary>A solid contact began in the last fixed step.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A solid contact went on through the last fixed step.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>A solid contact ended (also when either collider was disabled or destroyed).</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Another collider began to overlap a trigger (either this object's or the other's).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>An overlap with a trigger ended (also when either collider was disabled or destroyed).</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    internal void RaiseCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void RaiseCollisionStay(Collision c) => OnCollisionStay(c);
    internal void RaiseCollisionExit(Collision c) => OnCollisionExit(c);
    internal void RaiseTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void RaiseTriggerStay(Collider c) => OnTriggerStay(c);
    internal void RaiseTriggerExit(Collider c) => OnTriggerExit(c);
}
