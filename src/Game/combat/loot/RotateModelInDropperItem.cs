using Engine;

/// <summary>Marks a model shown inside a loot dropper.</summary>
public sealed class RotateModelInDropperItem : Behaviour
{
}
