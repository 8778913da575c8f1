using System.Collections;
using Engine;

namespace Vesk.NPC
{
    public abstract partial class BaseEntity
    {
        /// <summary>Shows the HP bar for <see cref="hpBarDisplayTime"/> after the last hit.</summary>
        public void ShowHpBar()
        {
            if (FillHp == null) return;
            if (isDead)
            {
                FillHp.SetActive(false);
                return;
            }
            FillHp.SetActive(true);
            StopRoutine(hideHpBarRoutine);
            hideHpBarRoutine = StartRoutine(HideHpBarAfterTime());
        }

        public IEnumerator HideHpBarAfterTime()
        {
            yield return new WaitSeconds(hpBarDisplayTime);
            hideHpBarRoutine = null;
            if (!isDead && FillHp != null) FillHp.SetActive(false);
        }
    }
}
