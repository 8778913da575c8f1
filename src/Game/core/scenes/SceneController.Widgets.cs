/*
 * Draws the loader's state on its widgets: Awake has PickBackground choose a random picture, and
 * each SetProcessValue has ShowProgress copy ShownValue and ProgressLabel.
 */
using Engine;
using Engine.UI;

namespace Vesk.Controller
{
    public sealed partial class SceneController
    {
        public Slider? sliderProcess;
        public Text? txtProcess;
        public Image? background;
        public List<Sprite> bgSprites = new();

        partial void PickBackground()
        {
            // An empty list leaves the current picture in place.
            if (background != null && bgSprites.Count > 0)
                background.sprite = bgSprites[Rand.Range(0, bgSprites.Count)];
        }

        partial void ShowProgress()
        {
            if (sliderProcess != null)
                sliderProcess.SetValueWithoutNotify(ShownValue);
            if (txtProcess != null)
                txtProcess.text = ProgressLabel;
        }
    }
}
