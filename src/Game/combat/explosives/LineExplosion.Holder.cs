using Engine;

namespace Vesk.Item
{
    /// <summary>The throw preview, as the player controller starts and stops it.</summary>
    public partial class LineExplosion : Behaviour
    {
        /// <summary>The thrower whose flight is drawn, or none.</summary>
        public ExplosiveCtr? explosive;

        public bool isDrawing => explosive != null;

        public void StartDraw(ExplosiveCtr thrower)
        {
            explosive = thrower;
            OnDrawChanged(true);
        }

        public void EndDraw()
        {
            explosive = null;
            OnDrawChanged(false);
        }

        /// <summary>The path and landing marker follow the drawing state.</summary>
        partial void OnDrawChanged(bool drawing);
    }
}
