using Engine;
using Vesk.NPC;

namespace Vesk.Item
{
    /// <summary>What a blast does to a creature before its body is pushed: the mover stops, a builder pauses.</summary>
    internal static class CreaturePush
    {
        public static void BeforePush(GameObject target)
        {
            var mover = target.GetComponent<EntityMovementController>();
            if (mover == null)
                return;
            mover.StopMovement();
            target.GetComponent<NPCController>()?.PauseBuildAction();
        }
    }
}
