using Engine;

/// <summary>Marks catalogue templates that are neither weapons nor creatures.</summary>
public sealed class OtherItem : Behaviour
{
    public void Init() { }
}
