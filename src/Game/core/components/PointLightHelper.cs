using Engine;

namespace Vesk.Helper
{
    /// <summary>
    /// A night light that flickers: on exactly while the day-night clock reports night (checked
    /// every <see cref="refeshTime"/> seconds), its intensity wandering between two bounds.
    /// </summary>
    public class PointLightHelper : Behaviour
    {
        /// <summary>Whether it is night; installed by the day-night clock while it exists.</summary>
        public static Func<bool>? IsNightTime;

        public Light? pointLight;
        public float pointLightMaxIntensity = 1.1f;
        public float pointLightMinIntensity = 0.9f;
        public float refeshTime = 1f;
        public float timeCount;

        protected override void Update()
        {
            if (pointLight == null)
                return;
            timeCount += Time.deltaTime;
            if (timeCount >= refeshTime)
            {
                timeCount = 0f;
                var night = IsNightTime;
                if (night == null)
                    return;
                pointLight.enabled = night();
                if (!pointLight.enabled)
                    pointLight.intensity = 0f;
            }
            if (pointLight.enabled)
            {
                var n = Mathx.Clamp01(Perlin(0f, 2f * Time.time));
                pointLight.intensity = pointLightMinIntensity + n * (pointLightMaxIntensity - pointLightMinIntensity);
            }
        }

        /// <summary>Two-dimensional gradient noise in 0..1 (about 0.5 on average).</summary>
        internal static float Perlin(float x, float y)
        {
            int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
            float xf = x - xi, yf = y - yi;
            float u = Fade(xf), v = Fade(yf);
            var a = Mathx.Lerp(Grad(xi, yi, xf, yf), Grad(xi + 1, yi, xf - 1f, yf), u);
            var b = Mathx.Lerp(Grad(xi, yi + 1, xf, yf - 1f), Grad(xi + 1, yi + 1, xf - 1f, yf - 1f), u);
            return (Mathx.Lerp(a, b, v) + 1f) * 0.5f;
        }

        private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

        private static float Grad(int x, int y, float dx, float dy)
        {
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return (h & 3) switch
            {
                0 => dx + dy,
                1 => -dx + dy,
                2 => dx - dy,
                _ => -dx - dy,
            };
        }
    }
}
