using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Writes the captures asked for with <see cref="ScreenCapture.CaptureScreenshot"/> once
/// the frame is complete (it runs after every other module, UI included).</summary>
public sealed unsafe class ScreenCaptureModule : IDesktopModule
{
    public int Order => 10_000;

    public void Init(DesktopHost host) { }
    public void BeforeFrame() { }
    public void Shutdown() { }

    public void Render()
    {
        while (ScreenCapture.TryTake(out var path))
        {
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                // The screen read comes top row first.
                PngCodec.WriteFileAtomic(path, PngCodec.Encode(bytes, image.Width, image.Height, bottomFirst: false));
                ScreenCapture.RaiseSaved(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"could not save the screenshot '{path}': {e.Message}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
