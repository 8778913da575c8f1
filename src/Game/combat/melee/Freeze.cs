using Engine;
using Vesk.Controller;
using Vesk.Item.Pet;
using Vesk.NPC;

namespace Vesk.Item
{
    /// <summary>
    /// The ice on a frozen creature or pet; ends by itself after its time (the creature is released
    /// one second before its own freeze would end). A new hit restarts the time.
    /// </summary>
    public class Freeze : Behaviour
    {
        public PetCtr? petctr;
        public BaseEntity? baseEntity;
        public ParticleSystem? vfx;
        public bool isFreeze;
        public float timeFreeze = 1f;

        public void StartFreeze(DamageReceiver? dr, float timeFreeze)
        {
            if (dr == null)
                return;
            this.timeFreeze = timeFreeze;
            isFreeze = true;
            baseEntity = dr.GetComponent<BaseEntity>();
            petctr = dr.GetComponent<PetCtr>();
            baseEntity?.ApplyFreeze(timeFreeze + 1f);
            if (petctr != null)
            {
                petctr.SetStartState(TypeStatePet.Idle);
                petctr.curentState?.StopState();
            }
            if (vfx != null)
            {
                vfx.Stop();
                vfx.Clear();
                vfx.main.startLifetime = timeFreeze;
                vfx.Play();
            }
        }

        protected override void FixedUpdate()
        {
            if (!isFreeze)
                return;
            timeFreeze -= Time.fixedDeltaTime;
            if (timeFreeze > 0f)
                return;
            isFreeze = false;
            baseEntity?.UnFreeze();
            if (petctr != null && !petctr.isDie)
                petctr.SetStartState(TypeStatePet.Move);
            Destroy(gameObject);
        }
    }
}
