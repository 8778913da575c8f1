namespace Engine.Desktop;

internal sealed partial class UiTextureCache
{
    /// <summary>
    /// A texture of the engine, through the renderer's GPU copies (one upload serves 3D and UI).
    /// Both keep row 0 at the bottom, as the engine does.
    /// </summary>
    private static (uint id, bool flip) ResolveEngineTexture(object texture) => texture switch
    {
        Texture t => (GpuResources.TextureId(t), true),
        _ => (0, false),
    };
}
