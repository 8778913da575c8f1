using Engine;
using Engine.UI;

namespace Vesk.UI.Tabs
{
    /// <summary>The record of one tab button.</summary>
    public class TabButtonUI : Behaviour
    {
        public Button? uiButton;
        public Image? uiImage;
        public Sprite? selectBoxSprite;
        public Sprite? unselectBoxSprite;
        public LayoutElement? uiLayoutElement;
        /// <summary>A second image (an icon) of the tab, may be empty.</summary>
        public Image? tabImage;
        public Sprite? selectSprite;
        public Sprite? unselectSprite;
        public GameObject? tagNew;
    }

    /// <summary>Raised with the new tab index on every tab change.</summary>
    public class TabsUIEvent : UIEvent<int>
    {
    }
}
