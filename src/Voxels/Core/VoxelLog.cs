using Engine;

namespace Voxels;

/// <summary>The layer's log lines carry a "[Voxels]" prefix so they are easy to find.</summary>
internal static class VoxelLog
{
    public static void Info(string message) => Log.Info("[Voxels] " + message);
    public static void Warning(string message) => Log.Warning("[Voxels] " + message);
    public static void Error(string message) => Log.Error("[Voxels] " + message);
}
