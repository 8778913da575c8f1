using Engine;
using Engine.UI;

namespace Vesk.SceneManage
{
    public sealed partial class LoadingScene
    {
        public Slider? sliderLoading;
        public Image? background;
        public Text? txtLoadingPercent;
        public List<Sprite> bgSprites = new();
        /// <summary>The boot screen's root (picture, bar, label), hidden when the scene loader's screen takes over.</summary>
        public GameObject? screen;

        /// <summary>Hides this screen for the scene loader's, which keeps the same picture; the boot goes on behind it.</summary>
        public void HandOverScreen(Image? successor)
        {
            if (successor != null && background != null && background.sprite != null)
                successor.sprite = background.sprite;
            if (screen != null)
                screen.SetActive(false);
            if (Showing == this)
                Showing = null;
        }

        partial void PickBackground()
        {
            if (background != null && bgSprites.Count > 0)
                background.sprite = bgSprites[Rand.Range(0, bgSprites.Count)];
        }

        partial void ShowBar()
        {
            if (sliderLoading != null)
                sliderLoading.SetValueWithoutNotify(BarValue);
            if (txtLoadingPercent != null)
                txtLoadingPercent.text = BarLabel;
        }
    }
}
