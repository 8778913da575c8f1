/*
 * Turns the day fraction in currentTime into visible lighting. UpdateDayNightCycle asks the
 * Calculate methods for the hour's sun intensity, sky material and exposure, then writes them to
 * the sun, the materials, the render settings and the voxel environment. Start, Step's
 * once-a-second refresh and the static switches call it, so a new currentTime shows only from the
 * next call.
 */
using Engine;
using Voxels;

namespace Vesk
{
    public sealed partial class TimeSystem_Test
    {
        /// <summary>Sun turn, intensity and colour, the sky material and its exposure, and the voxels' daylight for the present hour.</summary>
        public void UpdateDayNightCycle()
        {
            float h = currentTime * 24f;
            if (trsGroupSun != null)
            {
                // Within a day p equals currentTime, so the sun group yaws from 0 to 140 degrees
                // and noon gives 70.
                float p = Mathx.Clamp01(Mathx.PingPong(currentTime, 1f));
                trsGroupSun.rotation = Quat.Euler(0f, 140f * p, 0f);
            }
            float intensity = CalculateSunIntensity();
            if (sunLight != null)
            {
                sunLight.intensity = intensity;
                sunLight.color = Color.Lerp(nightLightColor, dayLightColor, Mathx.Clamp01(intensity));
            }
            var sky = CalculateSkyMat();
            if (sky != null)
                RenderSettings.skybox = sky;
            if (skyboxMaterial != null)
                skyboxMaterial.SetFloat(GetExposureProperty(), CalculateSkyExposure());
            // Light is baked into the block meshes, so the environment scales them by the sun; the
            // ambient light of everything else (characters, items) follows alike.
            float day = Mathx.Clamp01(intensity / MathF.Max(0.01f, multiIntensityDay));
            // Relative to multiIntensityDay: at 2, full day still gives 1 and the night's 0.3
            // gives 0.15.
            var env = VoxelEnvironment.instance;
            if (env != null)
                env.daylight = day;
            RenderSettings.ambientIntensity = day;
        }

        /// <summary>
        /// With multiIntensityDay 1, hour 1.5 steps from 0.3 to 0.65 and hour 2 reaches 1; the
        /// evening falls from 1 at 22.5 to 0.65 at 23, then holds 0.3.
        /// </summary>
        public float CalculateSunIntensity()
        {
            float h = currentTime * 24f, m = multiIntensityDay;
            if (h < 1.5f) return 0.3f;
            if (h < 2f) return 0.3f + Mathx.Clamp01(h - 1f) * (m - 0.3f);
            if (h <= 22.5f) return m;
            if (h < 23f) return m + Mathx.Clamp01(h - 22.5f) * (0.3f - m);
            if (h == 23f) return m + 0.5f * (0.3f - m);
            return 0.3f;
        }

        /// <summary>
        /// Uses the sun's hour bands: 0.325 at 1.5, 0.65 from 2 to 22.5, 0.4875 at 22.75, and 0
        /// from 23.
        /// </summary>
        public float CalculateSkyExposure()
        {
            float h = currentTime * 24f;
            if (h < 1.5f) return 0f;
            if (h < 2f) return Mathx.Clamp01(h - 1f) * 0.65f;
            if (h <= 22.5f) return 0.65f;
            if (h < 23f) return 0.65f - Mathx.Clamp01(h - 22.5f) * 0.65f;
            return 0f;
        }

        /// <summary>The day sky from hour 2 to hour 23, else the night sky.</summary>
        public Material? CalculateSkyMat()
        {
            // May be null, in which case the caller keeps the present skybox. IsNightTime already
            // starts at 22, an hour before this sky changes.
            float h = currentTime * 24f;
            return h >= 2f && h < 23f ? matCloudDay : matCloudNight;
        }

        /// <summary>The sky material's first property whose name contains "exposure", else "_Exposure".</summary>
        public string GetExposureProperty()
        {
            // Searched once and kept, so a skyboxMaterial assigned later is still driven through
            // the first name found.
            if (_exposureProperty != null)
                return _exposureProperty;
            string found = "_Exposure";
            if (skyboxMaterial != null)
                foreach (var name in skyboxMaterial.GetPropertyNames())
                    if (name.Contains("exposure", StringComparison.OrdinalIgnoreCase)) { found = name; break; }
            return _exposureProperty = found;
        }

        /// <summary>
        /// Blends between neighbouring key colours; hour 3 lies halfway from nightColorDark to
        /// morningColor.
        /// </summary>
        public Color CalculateSkyColor()
        {
            float h = currentTime * 24f;
            if (h < 6f) return Color.Lerp(nightColorDark, morningColor, Mathx.Clamp01(h / 6f));
            if (h < 7f) return Color.Lerp(morningColor, middayColor, Mathx.Clamp01(h - 6f));
            if (h < 21f) return middayColor;
            if (h < 22f) return Color.Lerp(middayColor, morningColor, Mathx.Clamp01(h - 21f));
            if (h < 23f) return Color.Lerp(morningColor, eveningColor, Mathx.Clamp01(h - 22f));
            return nightColorDark;
        }
    }
}
