using Engine;
using Engine.Tweening;
using Vesk.Controller;

namespace Vesk.Item
{
    public partial class VehicleCtr
    {
        /// <summary>Seconds from the crash to the vehicle's object going.</summary>
        public const float CrashRemoveDelay = 2f;

        /// <summary>Hits wear the vehicle down: smoke once at half, the crash at zero.</summary>
        public override void OnAddDamage(InforDamageRecieve inforDame)
        {
            base.OnAddDamage(inforDame);
            // A crashed vehicle takes nothing further.
            if (isDie) return;
            durability -= inforDame.damage;
            if (durability > 0f)
            {
                if (max_durability > 0f && durability / max_durability <= 0.5f && !show_vfx_crash)
                {
                    show_vfx_crash = true;
                    if (vfxCrash != null) vfxCrash.SetActive(true);
                }
                return;
            }
            durability = 0f;
            isDie = true;
            ItemManager.Instance?.RemoveItem(this);
            OnVehicleCrash();
        }

        /// <summary>At the next tween update the driver (if it is this vehicle's) gets out; the vehicle goes 2 s later.</summary>
        public void OnVehicleCrash()
        {
            Tweens.DelayedCall(0f, () =>
            {
                ThirdPersonController.instance?.OnUndriveWhenVehicleCrash(this);
                var root = rootObj != null ? rootObj : gameObject;
                if (root != null) Destroy(root, CrashRemoveDelay);
            }, ignoreTimeScale: true);
        }
    }
}
