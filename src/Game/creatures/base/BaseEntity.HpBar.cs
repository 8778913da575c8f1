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

        /// <summary>The bar's wait, kept while its time stays the same: a hit every shot must not leave a wait behind.</summary>
        private WaitSeconds? _hpBarWait;

        public IEnumerator HideHpBarAfterTime()
        {
            if (_hpBarWait == null || _hpBarWait.seconds != hpBarDisplayTime) _hpBarWait = new WaitSeconds(hpBarDisplayTime);
            yield return _hpBarWait;
            hideHpBarRoutine = null;
            if (!isDead && FillHp != null) FillHp.SetActive(false);
        }
    }
}
