namespace Voxels;

public sealed partial class VoxelEnvironment
{
    /// <summary>Raised when the world wants a sound played: clip name and scene position (the game's audio plays it).</summary>
    public event Action<string, Vector3>? OnSoundRequested;

    internal void PlaySoundAt(string? clip, Vector3d position)
    {
        if (string.IsNullOrEmpty(clip)) return;
        OnSoundRequested?.Invoke(clip, ToSceneSpace(position));
    }
}
