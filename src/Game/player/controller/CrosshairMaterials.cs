using Engine;

namespace Vesk
{
    /// <summary>The two looks of the crosshair marker, carried by the world's crosshair template.</summary>
    public sealed class CrosshairMaterials : Behaviour
    {
        public Material? plain;
        /// <summary>Inverts what lies behind it, so it shows on any block.</summary>
        public Material? screenGrab;
    }
}
