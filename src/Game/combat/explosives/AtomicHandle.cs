using Engine;

namespace Vesk.Item
{
    /// <summary>Stops upright where it first touched, then the fuse.</summary>
    public class AtomicHandle : ExplosiveHandle
    {
        public override void Handle()
        {
            Settle();
            base.Handle();
        }
    }
}
