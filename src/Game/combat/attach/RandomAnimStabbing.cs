using Engine;

namespace Vesk.Item
{
    /// <summary>On entering the melee idle state, picks one of the three stabbing poses ("Melee_type" 0..2).</summary>
    public sealed class RandomAnimStabbing : AnimatorStateBehaviour
    {
        public const string Parameter = "Melee_type";

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            animator.SetInteger(Parameter, Rand.Range(0, 3));

        /// <summary>Registers the behaviour under its class name, which the humanoid controller's "idle_stabbing" state names.</summary>
        public static void Register() => AnimatorStateBehaviours.Register<RandomAnimStabbing>();
    }
}
