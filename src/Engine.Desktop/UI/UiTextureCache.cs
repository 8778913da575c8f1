namespace Engine.Desktop;

/// <summary>
/// The GPU textures the UI draws: the engine's textures (the UI atlas among them) through the
/// renderer's GPU copies, so one upload serves 3D and UI. Both keep row 0 at the bottom.
/// </summary>
internal static class UiTextureCache
{
    /// <summary>The texture to bind for a batch, and whether its rows are stored bottom-up.</summary>
    public static (uint Id, bool FlipV) ResolveWithFlip(object? texture) => texture switch
    {
        Texture t => (GpuResources.TextureId(t), true),
        _ => (GpuResources.White, false),
    };
}
