namespace Vesk.NPC.Boss.Giblet
{
    /// <summary>The melee boss: a ground boss without skills that attacks with one swing.</summary>
    public partial class GibletController : BossController
    {
    }
}
