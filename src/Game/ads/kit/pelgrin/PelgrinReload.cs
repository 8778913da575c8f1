using Engine;

namespace PGKit.Ads.Pelgrin
{
    internal static class PelgrinReload
    {
        /// <summary>Failed-load handling acts on the main thread: at once when already there, else next frame.</summary>
        public static void AfterFailure(Action action)
        {
            if (MainThread.IsMainThread)
                action();
            else
                MainThread.Post(action);
        }
    }
}
