/*
 * Collects the settings of one native ad through chained calls that write straight into a single
 * NativeOptions instance. The order of the setters matters only where two write the same fields:
 * the last call wins for the template and the rectangle. Build comes last, because it checks the
 * template and stores the unit id before the options go on to NativeOverlay.Load.
 */
using Engine;

namespace TovKit.Monetize.Ads
{
    public sealed partial class NativeOptions
    {
        /// <summary>
        /// Fluent builder over one options object. <see cref="Build"/> hands out that same object, so
        /// setters called afterwards still change it.
        /// </summary>
        public sealed class Builder
        {
            private readonly NativeOptions _options;

            public Builder()
            {
                // The private constructor runs first and sets the close time to 3; this
                // initializer then adds its own two defaults. Whatever no setter touches stays
                // zero, false or null.
                _options = new NativeOptions
                {
                    _refresh = 15,
                    _reloadOnClick = true,
                };
            }

            public Builder Template(string? template)
            {
                _options._template = template;
                return this;
            }

            /// <summary>A screen rectangle (origin bottom-left) turned into the plug-in's top-left origin.</summary>
            public Builder PositionAndSize(Rect rect, bool minSizeMedia)
            {
                _options._x = rect.x;
                // Flips the vertical axis: on a screen 1920 high, a rectangle with y 100 and
                // height 200 gets a top edge of 1920 - 100 - 200 = 1620. The height is read now,
                // so a later change of screen size is not followed.
                _options._y = Screen.height - rect.y - rect.height;
                _options._width = rect.width;
                _options._height = rect.height;
                return this;
            }

            /// <summary>Values already measured from the top-left corner.</summary>
            public Builder PositionAndSize(float x, float y, float width, float height)
            {
                _options._x = x;
                _options._y = y;
                _options._width = width;
                _options._height = height;
                return this;
            }

            public Builder Quit(string? type, float paddingTop, float paddingEnd)
            {
                _options._quitType = type;
                _options._paddingTop = paddingTop;
                _options._paddingEnd = paddingEnd;
                return this;
            }

            public Builder Refresh(long seconds)
            {
                _options._refresh = seconds;
                return this;
            }

            public Builder SetOptionFullScreen(string? template)
            {
                // A named template is kept; otherwise the orientation at this moment decides. The
                // rectangle needs no flip, as it starts at 0 and covers the whole screen.
                _options._template = AutoTemplate(template);
                return PositionAndSize(0f, 0f, Screen.width, Screen.height);
            }

            public Builder SetForceAdPortrait(bool force)
            {
                _options._forceAdPortrait = force;
                return this;
            }

            public Builder SetPauseOnShow(bool isPauseOnShow)
            {
                // Not passed to the client: NativeOverlay.Load reads it once and gives it to each
                // handle it makes.
                _options._isPauseOnShow = isPauseOnShow;
                return this;
            }

            public Builder SetReloadOnClick(bool reloadOnClick)
            {
                _options._reloadOnClick = reloadOnClick;
                return this;
            }

            public Builder SetTimeClose(int timeClose)
            {
                _options._timeClose = timeClose;
                return this;
            }

            /// <exception cref="ArgumentException">No unit id, or no template.</exception>
            public NativeOptions Build(string? adUnitId)
            {
                // Both checks come before the write, so a rejected call leaves the stored id as it
                // was.
                if (string.IsNullOrEmpty(adUnitId))
                    throw new ArgumentException("AdUnitID must be set.");
                if (string.IsNullOrEmpty(_options._template))
                    throw new ArgumentException("Template must be set.");
                _options._adUnitId = adUnitId;
                return _options;
            }
        }
    }
}
