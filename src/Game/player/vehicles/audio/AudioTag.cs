using Engine;

namespace Quarn.VehicleController.Audio
{
    /// <summary>Names the custom sound a vehicle plays when it hits this object.</summary>
    public sealed class AudioTag : Behaviour
    {
        public string audioID = string.Empty;

        public string ID => audioID;
    }
}
