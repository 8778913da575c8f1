using Engine;

namespace Vesk.Core
{
    /// <summary>Marks the logo object of a native ad layout.</summary>
    public sealed class NativeAdLogo : Behaviour
    {
    }
}
