namespace Engine;

/// <summary>
/// A behaviour on an animator's object that applies root motion itself: the animator calls it
/// after posing, with <see cref="Animator.deltaPosition"/> ready, instead of moving the object.
/// </summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}
