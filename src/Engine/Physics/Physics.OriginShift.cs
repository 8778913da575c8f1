namespace Engine;

public static partial class Physics
{
    /// <summary>
    /// Reads the scene after a floating-origin shift moved it by <paramref name="delta"/>: like
    /// <see cref="SyncTransforms"/>, but bodies the shift carried keep sleeping and keep their
    /// interpolation, and attachments are not searched again.
    /// </summary>
    public static void SyncShiftedTransforms(Vector3 delta)
    {
        if (!Rigidbody.IsFinite(delta)) { SyncTransforms(); return; }
        W.SyncShiftedTransforms(delta);
    }
}
