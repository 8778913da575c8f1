namespace Vesk.Tutorial
{
    /// <summary>The kind of a tutorial; skipping one completes every tutorial of its kind.</summary>
    public enum TutorialType
    {
        Action = 0,
        Item = 1,
        Building = 2,
    }
}

/// <summary>How a step points at its button: an arrow beside it, or a hand over it.</summary>
public enum TutorialType
{
    Arrow = 0,
    Hand = 1,
}
