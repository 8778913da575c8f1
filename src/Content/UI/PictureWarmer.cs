using System.Diagnostics;
using Engine;
using Vesk.Controller;
using Vesk.UI;
using Voxels;

namespace Vesk.Content.UI;

/// <summary>
/// Paints pictures ahead of their first use, within a small share of each frame, once the loading
/// screen is gone and the world's first view has filled: a first open of the shop or costume
/// screens finds them made, and entering the world does not wait for them. Switches itself off
/// when all are made.
/// </summary>
public sealed class PictureWarmer : Behaviour
{
    public IReadOnlyList<string> names = [];
    /// <summary>Milliseconds a frame may give (at least one picture a frame is painted).</summary>
    public float budgetMs = 2f;
    private int _next;

    /// <summary>Pictures painted so far.</summary>
    public int painted => _next;

    protected override void Update()
    {
        if (SceneController.IsLoadRunning || VoxelEnvironment.instance is { isFillingView: true }) return;
        long start = Stopwatch.GetTimestamp(), limit = FrameBudget.Ticks(budgetMs);
        while (_next < names.Count)
        {
            UISpriteLibrary.Get(names[_next++]);
            if (Stopwatch.GetTimestamp() - start > limit) return;
        }
        enabled = false;
    }
}
