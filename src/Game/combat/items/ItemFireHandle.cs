using Engine;

namespace Vesk.Item
{
    /// <summary>The common base of projectiles and thrown charges; the thrower decides by the concrete class.</summary>
    public abstract class ItemFireHandle : Behaviour
    {
    }
}
