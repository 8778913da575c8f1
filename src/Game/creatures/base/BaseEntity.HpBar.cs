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
            // A hit every shot: a shared wait and a delegate made once leave nothing behind.
            hideHpBarRoutine = StartRoutine(WaitThenCall.After(WaitSeconds.For(hpBarDisplayTime), _hideHpBar));
        }

        private readonly Action _hideHpBar;

        private void HideHpBar()
        {
            hideHpBarRoutine = null;
            if (!isDead && FillHp != null) FillHp.SetActive(false);
        }
    }
}
