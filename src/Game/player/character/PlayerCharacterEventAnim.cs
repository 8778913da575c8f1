using Engine;
using Vesk.Item;
using Vesk.NPC;

namespace Vesk.Character
{
    /// <summary>
    /// On the root of every character model: turns the animation clips' named events into calls on
    /// the held melee weapon, the held throwable, the player controller and the body mesh.
    /// </summary>
    public sealed class PlayerCharacterEventAnim : Behaviour
    {
        /// <summary>The model's body mesh object.</summary>
        public GameObject? body;
        /// <summary>The character root that holds the items (player or townsperson root).</summary>
        public Transform? user;

        private readonly List<MeleeCtr> _melee = new(4);

        private List<MeleeCtr> ActiveMelee()
        {
            _melee.Clear();
            if (user != null) user.gameObject.GetComponentsInChildren(false, _melee);
            return _melee;
        }

        public void StartDamageEvent(int indexMelee)
        {
            foreach (var m in ActiveMelee()) m.StartSendDamage(indexMelee);
        }

        public void EndDamageEvent(int indexMelee)
        {
            foreach (var m in ActiveMelee()) m.EndSendDamage(indexMelee);
        }

        public void EndAnimAttackMelee()
        {
            foreach (var m in ActiveMelee()) m.EventWhenDoneAnimAttack();
        }

        /// <summary>A townsperson throws at its target; the player throws its held charge and ends the attack.</summary>
        public void StartThrowEvent()
        {
            if (user == null) return;
            var npc = user.GetComponent<NPCController>();
            if (npc != null)
            {
                npc.ThrowBom();
                return;
            }
            var explosive = user.GetComponentInChildren<ExplosiveCtr>(false);
            if (explosive == null) return;
            explosive.StartThrowBomb();
            ThirdPersonController.instance?.SetStopAttacking();
        }

        public void StartHookEvent()
        {
            Log.Info("send event hook " + name);
            ThirdPersonController.instance?.OnStartHook();
        }

        public void SetShowHideBody(bool enable)
        {
            if (body != null) body.SetActive(enable);
        }
    }
}
