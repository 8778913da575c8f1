using Engine;

namespace Vesk.Content.Figures;

/// <summary>
/// One figure family's animation data (Data/Animation/NAME.json): its state machine, and the
/// root speeds of its travelling clips in metres per second, which set how fast root motion moves.
/// </summary>
public sealed class FigureAnimationFile
{
    public Dictionary<string, float> rootSpeeds = new(StringComparer.Ordinal);
    public AnimatorControllerData controller = new();
}
