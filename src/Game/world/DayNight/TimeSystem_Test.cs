using Engine;
using Oskvel.RGBAHexColor;
using Vesk.Helper;
using Vesk.Tutorial;
using Voxels;

namespace Vesk
{
    /// <summary>
    /// The day-night clock: a day fraction that runs a full day in <see cref="totalDayLength"/>
    /// minutes (standing still during a tutorial), refreshing the sun, the sky and the voxels'
    /// daylight once a second. Creatures ask it whether it is night.
    /// </summary>
    public sealed partial class TimeSystem_Test : Behaviour
    {
        public static TimeSystem_Test? Get;

        /// <summary>Real minutes of a full day.</summary>
        public float totalDayLength = 20f;
        /// <summary>Day fraction: 0 midnight, 0.5 noon.</summary>
        public float currentTime = 0.5f;
        public Light? sunLight;
        public float multiIntensityDay = 1f;
        public Color dayLightColor = new(1f, 1f, 1f, 1f);
        public Color nightLightColor = ColorHtmlPropertyAttribute.GetColorFromHexString("191919FF");
        /// <summary>The material whose exposure follows the clock.</summary>
        public Material? skyboxMaterial;
        public Color morningColor = ColorHtmlPropertyAttribute.GetColorFromHexString("709DEDFF");
        public Color middayColor = ColorHtmlPropertyAttribute.GetColorFromHexString("78A9FFFF");
        public Color eveningColor = ColorHtmlPropertyAttribute.GetColorFromHexString("2D4061FF");
        public Color nightColorDark = ColorHtmlPropertyAttribute.GetColorFromHexString("141414FF");
        public float refesh_time;
        public bool is_stop_time;
        public Material? matCloudDay;
        public Material? matCloudNight;
        public Transform? trsGroupSun;

        private string? _exposureProperty;

        public float GetCurrentTime => currentTime;

        protected override void Awake()
        {
            Get = this;
            PointLightHelper.IsNightTime = () => Get != null && Get.IsNightTime();
        }

        protected override void Start()
        {
            var tutorial = TutorialManager.Instance;
            currentTime = tutorial != null && tutorial.isTutorial ? 0.5f : Rand.Range(0.45f, 0.6f);
            UpdateDayNightCycle();
            trsGroupSun = sunLight != null ? sunLight.transform.parent : null;
        }

        protected override void OnDestroy()
        {
            if (Get == this)
            {
                Get = null;
                PointLightHelper.IsNightTime = null;
            }
        }

        protected override void Update() => Step(Time.deltaTime);

        /// <summary>One frame of the clock: time moves unless stopped or in a tutorial; lighting follows once a second.</summary>
        public void Step(float dt)
        {
            if (is_stop_time)
                return;
            var tutorial = TutorialManager.Instance;
            if (tutorial != null && !tutorial.isTutorial)
                currentTime += dt / (totalDayLength * 60f);
            if (currentTime >= 1f)
                currentTime -= 1f;
            refesh_time += dt;
            if (refesh_time >= 1f)
            {
                refesh_time = 0f;
                UpdateDayNightCycle();
            }
        }

        /// <summary>Night from hour 22 to hour 2.</summary>
        public bool IsNightTime()
        {
            float h = currentTime * 24f;
            return h >= 22f || h < 2f;
        }

        /// <summary>The settings' day-night switch: off holds the world at noon, on lets the clock run.</summary>
        public static void SetEnableDayNightCircle(bool enable)
        {
            var clock = Get;
            if (clock == null)
                return;
            clock.is_stop_time = !enable;
            if (enable)
                return;
            clock.currentTime = 0.5f;
            clock.UpdateDayNightCycle();
        }

        /// <summary>The HUD's day/night toggle: noon or hour 23.52, and the clock stops.</summary>
        public static void SetDayOrNight(bool day)
        {
            var clock = Get;
            if (clock == null)
                return;
            clock.currentTime = day ? 0.5f : 0.98f;
            clock.UpdateDayNightCycle();
            clock.is_stop_time = true;
        }
    }
}
