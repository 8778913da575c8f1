using Engine;
using Vesk.Character;

namespace Vesk.Item
{
    /// <summary>
    /// The spinning saber: no damage windows; it hurts through its trigger volumes for as long as
    /// it is in use, and its blade rays may hit a block on every 60 Hz tick.
    /// </summary>
    public class ZoraVizLightsaber : MeleeCtr
    {
        public Transform? model;
        public List<TriggerDamageObject> triggerDamage = new();
        public float rotationSpeed = 10f;
        private Cadence60 _rays;

        public override void Init()
        {
            base.Init();
            foreach (var t in triggerDamage)
                t?.gameObject.SetActive(false);
        }

        public override void EquipItem(GameObject? user, PlayerCharacterEquipment? equipment)
        {
            base.EquipItem(user, equipment);
            foreach (var t in triggerDamage)
                t?.Init(dame, forceShakeCam, user);
        }

        public override void SetIsUse(bool isUse)
        {
            base.SetIsUse(isUse);
            attacking = isUse;
            foreach (var t in triggerDamage)
                t?.gameObject.SetActive(isUse);
        }

        public override void StartSendDamage(int indexMelee) { }

        public override void EndSendDamage(int indexMelee) { }

        protected override void Update()
        {
            if (!isUse)
                return;
            float dt = Time.deltaTime;
            if (attacking)
            {
                int ticks = _rays.Advance(dt);
                for (int i = 0; i < ticks; i++)
                    Attacking();
                model?.Rotate(new Vector3(rotationSpeed * dt, 0f, 0f));
            }
            GameAudio.instance?.PlaySFX(SoundChannel, itemSound, 0.7f, false, false);
        }

        /// <summary>Every blade segment may hit a block.</summary>
        public override void Attacking()
        {
            foreach (var seg in infers)
            {
                attackSuccess = false;
                AttackInPos(seg.startPos, seg.endPos);
            }
            attackSuccess = false;
        }
    }
}
