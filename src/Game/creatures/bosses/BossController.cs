namespace Vesk.NPC.Boss
{
    /// <summary>The ground boss: a zombie with skills, a minimum distance, a stuck slash and loot decided by who did the damage.</summary>
    public partial class BossController : ZombieController
    {
        public event Action? ActionBossDead;

        /// <summary>Adds a listener to the boss's death (hit volumes switch off on it).</summary>
        public void RegisterBossDeadCallback(Action callback) => ActionBossDead += callback;

        protected void RaiseBossDead()
        {
            var handlers = ActionBossDead;
            ActionBossDead = null;
            handlers?.Invoke();
        }
    }
}
