/*
 * Two separate quality sliders. QualityLabelManager takes a zero-based index and a cap through
 * SetMaxValue, then on each slider change caps the value, colours the labels, applies the level
 * and stores index + 1 in the player data. QualitySlider turns pointer positions into the nearest
 * of its stops and applies that level without storing it. Both write to the same QualitySettings
 * level, so the last one to act wins.
 */
using Engine;
using Engine.UI;
using Vesk.Helper;

namespace Vesk.UI
{
    /// <summary>One label of the quality slider.</summary>
    public sealed class QualityLabel
    {
        public Text? label;
        public Color normalColor = new(0.5f, 0.5f, 0.5f, 1f);
        public Color selectedColor = new(1f, 1f, 1f, 1f);
        public Color disableColor = new(0.5f, 0.5f, 0.5f, 1f);
    }

    /// <summary>The settings' quality slider: capped at the device's tier; it stores the chosen index + 1.</summary>
    public class QualityLabelManager : Behaviour
    {
        public Slider? sliderQuality;
        public QualityLabel[] labels = { new(), new(), new() };
        public int maxValue = 2;

        protected override void Start()
        {
            sliderQuality ??= GetComponent<Slider>();
            sliderQuality?.onValueChanged.AddListener(OnSliderValueChanged);
        }

        public void SetMaxValue(int value, int max)
        {
            // The cap is set first because Colour reads it. The slider moves without notifying, so
            // showing a stored choice neither applies nor saves it again.
            maxValue = max;
            Colour(value);
            sliderQuality ??= GetComponent<Slider>();
            sliderQuality?.SetValueWithoutNotify(value);
        }

        public void OnSliderValueChanged(float value)
        {
            if (value >= maxValue)
            {
                // The slider is pushed back to the cap silently, which keeps this handler from
                // calling itself. With a cap of 1, a drag to 2 ends at index 1, and 2 is stored.
                value = maxValue;
                sliderQuality?.SetValueWithoutNotify(maxValue);
            }
            var index = (int)Math.Round(value, MidpointRounding.ToEven);
            Colour(index);
            // Only the applied level is clamped to the levels that exist; the stored value keeps
            // the slider's own index.
            QualitySettings.SetQualityLevel(Math.Clamp(index, 0, QualitySettings.levelCount - 1));
            PlayerData.player_data?.OnChangeQuality(index + 1);
        }

        private void Colour(int index)
        {
            for (var i = 0; i < labels.Length; i++)
            {
                var entry = labels[i];
                if (entry?.label == null)
                    continue;
                var colour = i == index ? entry.selectedColor : entry.normalColor;
                // Being past the cap wins over being selected.
                if (i > maxValue)
                    colour = entry.disableColor;
                entry.label.color = colour;
            }
        }
    }

    /// <summary>A three-stop quality slider that snaps while dragged.</summary>
    public class QualitySlider : Behaviour, IDragHandler, IEndDragHandler
    {
        public Slider? slider;
        public RectTransform? handle;
        public float snapThreshold = 0.1f;
        public float handleDesiredHeight = 70f;
        public float[] qualityStops = { 0f, 0.5f, 1f };
        public string[] qualityLabels = { "Low", "Medium", "High" };
        /// <summary>
        /// The value the slider falls back to when something other than Snap changes it.
        /// </summary>
        public float lastValidValue;

        private bool _snapping;

        protected override void Start()
        {
            slider ??= GetComponent<Slider>();
            // Starts at the middle stop, 0.5, and applies level 1 whatever level was active
            // before.
            SetQualityLevel(1);
            slider?.onValueChanged.AddListener(v =>
            {
                // Changes the slider makes by itself are undone; only Snap may move it. The silent
                // setter keeps the undo from raising this listener again.
                if (!_snapping && slider != null)
                    slider.SetValueWithoutNotify(lastValidValue);
            });
            StartRoutine(FitHandle());
        }

        private System.Collections.IEnumerator FitHandle()
        {
            yield return WaitFrame.EndOfFrame;
            SettingsPopup.FitHandle(slider, handleDesiredHeight);
        }

        public void SetQualityLevel(int level)
        {
            if (level < 0 || level >= qualityStops.Length || slider == null)
                return;
            Snap(qualityStops[level]);
            ApplyQualitySettings(level);
        }

        public void OnDrag(PointerEventData eventData)
        {
            if (slider == null || !Position(eventData.position, out var t))
                return;
            var stop = FindNearestStop(t);
            // While dragging, only a pointer close to a stop counts: 0.42 is 0.08 from 0.5 and
            // snaps, 0.3 is 0.2 away and changes nothing.
            if (MathF.Abs(t - qualityStops[stop]) <= snapThreshold)
            {
                Snap(qualityStops[stop]);
                ApplyQualitySettings(stop);
            }
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            if (slider == null)
                return;
            // On release there is no threshold, so 0.3 goes to 0.5. A pointer released outside the
            // rectangle falls back to the slider's present position.
            var stop = FindNearestStop(Position(eventData.position, out var t) ? t : slider.normalizedValue);
            Snap(qualityStops[stop]);
            ApplyQualitySettings(stop);
        }

        /// <summary>The nearest stop; ties keep the earlier one.</summary>
        public int FindNearestStop(float t)
        {
            // The strict comparison sends 0.25 to stop 0 and 0.75 to stop 1. Callers index
            // qualityStops with the result, so the array must not be empty.
            var best = 0;
            for (var i = 1; i < qualityStops.Length; i++)
                if (MathF.Abs(t - qualityStops[i]) < MathF.Abs(t - qualityStops[best]))
                    best = i;
            return best;
        }

        public void ApplyQualitySettings(int level) =>
            QualitySettings.SetQualityLevel(Math.Clamp(level, 0, QualitySettings.levelCount - 1), true);

        private bool Position(Vector2 screen, out float t)
        {
            t = 0f;
            var rect = transform as RectTransform;
            if (rect == null || !RectTransformUtility.RectangleContainsScreenPoint(rect, screen, null)
                || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, null, out var local))
                return false;
            var r = rect.rect;
            // Distance from the left edge as a share of the width: with r.x at -100, a width of
            // 200 and a local X of 20, t is 0.6.
            t = r.width <= 0f ? 0f : Mathx.Clamp01((local.X - r.x) / r.width);
            return true;
        }

        private void Snap(float value)
        {
            if (slider == null)
                return;
            // Assigning the value raises the listener right away. Without this flag it would put
            // the old lastValidValue back. Stops are written as they are but compared with a 0 to
            // 1 position, so the slider's range has to be 0 to 1.
            _snapping = true;
            slider.value = value;
            _snapping = false;
            lastValidValue = value;
        }
    }
}
