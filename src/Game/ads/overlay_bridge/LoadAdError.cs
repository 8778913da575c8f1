/*
 * Wraps whatever object a failed load reported and exposes just its text, so listeners need not
 * know its type.
 */
namespace TovKit.Monetize.Ads
{
    /// <summary>The plug-in's error of a failed load, read only through its text.</summary>
    public sealed class LoadAdError
    {
        private readonly object? error;

        public LoadAdError(object? error) => this.error = error;

        public string? Message
        {
            get
            {
                if (error is null)
                    return null;
                // Reading the text runs the wrapped object's own ToString, so an exception there
                // becomes a fixed text instead of reaching the reader.
                try
                {
                    return error.ToString();
                }
                catch (Exception)
                {
                    return "(android error)";
                }
            }
        }

        public override string ToString() => Message ?? GetType().FullName!;
    }
}
