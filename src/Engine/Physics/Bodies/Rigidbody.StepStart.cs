namespace Engine;

public sealed partial class Rigidbody
{
    /// <summary>Where the body was when the current step began (after transforms were read in).</summary>
    internal Vector3 _stepFrom;
}
