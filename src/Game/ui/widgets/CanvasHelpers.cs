using Engine;
using Engine.UI;

namespace Vesk.Helper
{
    /// <summary>
    /// Fits a canvas scaler to the screen's shape: a portrait canvas matches width on tall screens,
    /// a landscape one matches height on wide ones. The window can change size, so it follows resizes.
    /// </summary>
    public class CanvasHelpers : Behaviour
    {
        public enum Orientation_Type
        {
            Portrait = 0,
            Landscape = 1,
        }

        public Orientation_Type orientation_Type = Orientation_Type.Landscape;
        public CanvasScaler? canvasScaler;

        protected override void Start()
        {
            canvasScaler ??= GetComponent<CanvasScaler>();
            Apply(Screen.width, Screen.height);
            Screen.resized += Apply;
        }

        protected override void OnDestroy() => Screen.resized -= Apply;

        private void Apply(int width, int height)
        {
            if (canvasScaler == null)
                return;
            canvasScaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
            canvasScaler.matchWidthOrHeight = Match(orientation_Type, width, height);
        }

        /// <summary>0 matches width, 1 height, from the screen's height / width ratio.</summary>
        public static float Match(Orientation_Type orientation, int width, int height)
        {
            var ratio = width <= 0 ? 1f : height / (float)width;
            return orientation == Orientation_Type.Portrait
                ? (ratio > 1.5f ? 0f : 1f)
                : (ratio < 0.6666667f ? 1f : 0f);
        }
    }

    /// <summary>Keeps a panel inside the screen's safe area, following window resizes.</summary>
    public class SafeAreaCanvas : Behaviour
    {
        public RectTransform? uiPanel;

        protected override void Start()
        {
            uiPanel ??= transform as RectTransform;
            Apply(Screen.width, Screen.height);
            Screen.resized += Apply;
        }

        protected override void OnDestroy() => Screen.resized -= Apply;

        private void Apply(int width, int height)
        {
            if (uiPanel == null || width <= 0 || height <= 0)
                return;
            var safe = Screen.safeArea;
            uiPanel.anchorMin = new Vector2(safe.x / width, safe.y / height);
            uiPanel.anchorMax = new Vector2((safe.x + safe.width) / width, (safe.y + safe.height) / height);
        }
    }
}
