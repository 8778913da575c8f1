namespace Engine;

/// <summary>How a body's drawn pose relates to its physics pose between fixed steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The object shows the pose of the last fixed step.</summary>
    None = 0,
    /// <summary>The object shows a blend of the last two fixed steps, so motion looks smooth at any frame rate.</summary>
    Interpolate = 1,
}

public sealed partial class Rigidbody
{
    private RigidbodyInterpolation _interpolation;

    // Poses of the last two fixed steps, and the pose last written to the transform for drawing.
    internal Vector3 _fromPosition, _toPosition, _drawnPosition;
    internal Quaternion _fromRotation = Quaternion.Identity, _toRotation = Quaternion.Identity, _drawnRotation = Quaternion.Identity;
    internal bool _drawnPositionSet, _drawnRotationSet;

    /// <summary>
    /// With <see cref="RigidbodyInterpolation.Interpolate"/> the object's transform shows, during the
    /// frame, the pose between the last two fixed steps (one step behind the simulation); physics,
    /// <see cref="position"/> and <see cref="rotation"/> keep the real pose. Setting the transform by hand
    /// still teleports the body.
    /// </summary>
    public RigidbodyInterpolation interpolation
    {
        get => _interpolation;
        set
        {
            if (_interpolation == value) return;
            _world?.RestoreDrawnPose(this);
            _interpolation = value;
            ResetInterpolation();
        }
    }

    /// <summary>Forgets the motion history: the next frames show the body where it is now.</summary>
    internal void ResetInterpolation()
    {
        var t = transform;
        _fromPosition = _toPosition = _poseKnown ? _position : t.position;
        _fromRotation = _toRotation = _poseKnown ? _rotation : t.rotation;
        _drawnPositionSet = _drawnRotationSet = false;
    }
}
