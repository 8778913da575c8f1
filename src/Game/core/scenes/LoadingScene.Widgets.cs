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
