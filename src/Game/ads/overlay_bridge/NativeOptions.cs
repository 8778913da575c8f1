/*
 * Holds the settings of one native ad between the builder that fills them and the client made from
 * them. The fields are written by the nested Builder and read through the properties. GetClient
 * passes their current values to a new client one by one, so numbers and flags changed afterwards
 * do not reach a client already made. The pause flag is left out of that call and is read by
 * NativeOverlay instead.
 */
using Engine;

namespace TovKit.Monetize.Ads
{
    /// <summary>
    /// Everything the overlay plug-in needs to create one native ad, plus the game-side pause flag.
    /// Made only through <see cref="Builder"/>.
    /// </summary>
    public sealed partial class NativeOptions
    {
        public const string TEMPLATE_BANNER = "banner";
        public const string TEMPLATE_PORTRAIT = "portrait";
        public const string TEMPLATE_LANDSCAPE = "landscape";
        public const string TEMPLATE_FULLSCREEN = "fullscreen";
        public const string TEMPLATE_FULLSCREEN2 = "fullscreen2";
        /// <summary>
        /// Name and text differ here; it is the text that reaches the client, so choose a template
        /// by its value.
        /// </summary>
        public const string TEMPLATE_FULLSCREEN_MEDIA_2 = "landscape_2";
        public const string TEMPLATE_LANDSCAPE_FAN = "landscape_3";
        public const string TEMPLATE_LANDSCAPE_BANNER = "landscape_4";
        public const string INTER_QUIT = "inter";
        public const string INTER_QUIT_2 = "inter2";
        public const string INTER_QUIT_3 = "inter3";
        public const string NATIVE_QUIT = "native";
        public const string NONE_QUIT = "none";
        public const string BANNER_THEME_LIGHT = "light";
        public const string BANNER_THEME_DARK = "dark";
        public const string ORIENTATION_PORTRAIT = "portrait";
        public const string ORIENTATION_LANDSCAPE = "landscape";
        public const float PADDING_20 = 20f;
        public const float PADDING_40 = 40f;

        internal long _refresh;
        internal string? _adUnitId;
        /// <summary>
        /// Measured from the top-left corner, with y growing downwards; the builder has already
        /// flipped rectangles given from the bottom-left.
        /// </summary>
        internal float _x, _y;
        internal float _width, _height;
        internal string? _template;
        /// <summary>
        /// GetClient hands these over as start, end, top, bottom, not in the order declared here.
        /// All four are floats, so the compiler would not notice a swap.
        /// </summary>
        internal float _paddingStart, _paddingTop, _paddingEnd, _paddingBottom;
        internal string? _quitType;
        internal bool _reloadOnClick;
        internal bool _isPauseOnShow;
        internal int _timeClose;
        internal bool _forceAdPortrait;

        /// <summary>
        /// Applies to each instance, as the builder's own defaults do not include a close time.
        /// </summary>
        private NativeOptions() => _timeClose = 3;

        public bool IsPauseOnShow => _isPauseOnShow;
        public string? AdUnitId => _adUnitId;
        public long RefreshSeconds => _refresh;
        /// <summary>
        /// Top-left origin, so passing this to the builder's Rect overload would flip it a second
        /// time; the overload taking four floats keeps it as it is.
        /// </summary>
        public Rect Rect => new(_x, _y, _width, _height);
        public string? TemplateName => _template;
        public string? QuitType => _quitType;
        public float PaddingTop => _paddingTop;
        public float PaddingEnd => _paddingEnd;
        public float PaddingStart => _paddingStart;
        public float PaddingBottom => _paddingBottom;
        public int TimeClose => _timeClose;
        public bool ReloadOnClick => _reloadOnClick;
        public bool ForceAdPortrait => _forceAdPortrait;

        /// <summary>The given template, or one that follows the screen's orientation when none is given.</summary>
        public static string AutoTemplate(string? template) => AutoTemplate(template, Screen.orientation);

        internal static string AutoTemplate(string? template, ScreenOrientation orientation)
        {
            // A given template is returned unchecked, whatever the orientation; null and empty
            // both count as none given.
            if (!string.IsNullOrEmpty(template))
                return template;
            // Just the two landscape values select the landscape template; every other orientation
            // value, upside-down portrait for instance, falls to portrait.
            return orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight
                ? TEMPLATE_LANDSCAPE
                : TEMPLATE_PORTRAIT;
        }

        /// <summary>A new, not yet loading desktop client, given the values in the plug-in's order.</summary>
        public INativeOverlay GetClient() => new DesktopNativeOverlay(
            _adUnitId, _refresh, _x, _y, _width, _height, _template, _quitType,
            _paddingStart, _paddingEnd, _paddingTop, _paddingBottom,
            _forceAdPortrait, _timeClose, _reloadOnClick);
    }
}
