namespace Vesk.NPC.Boss
{
    /// <summary>A boss that flies: hovers above its target, fires two guns when close and rockets from farther away.</summary>
    public partial class FlyingBossController : ZombieController
    {
        public event Action? ActionBossDead;

        protected void RaiseBossDead()
        {
            var handlers = ActionBossDead;
            ActionBossDead = null;
            handlers?.Invoke();
        }
    }
}
