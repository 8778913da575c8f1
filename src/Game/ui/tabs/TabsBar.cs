using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vesk.UI.Tabs
{
    /// <summary>
    /// What the two tab bars share: the buttons under <see cref="parentBtns"/>, one content object for
    /// every tab, and the tab change that fades the content out, reloads it and fades it back in
    /// (in unscaled time, so it also runs while the game is paused).
    /// </summary>
    public abstract class TabsBar : Behaviour
    {
        public const float FadeSeconds = 0.15f;

        public TabsUIEvent OnTabChange = new();
        public Transform? parentBtns;
        public GameObject? singleContent;
        public TabButtonUI?[] tabBtns = Array.Empty<TabButtonUI?>();
        public int tabBtnsNum;
        public int current;
        public int previous;
        public Color themeColor = Color.white;
        public float tabSpacing = 2f;

        private Sequence _fade;

        /// <summary>Reads the buttons and makes each one select its tab.</summary>
        protected void BindButtons()
        {
            tabBtnsNum = parentBtns != null ? parentBtns.childCount : 0;
            tabBtns = new TabButtonUI?[tabBtnsNum];
            for (var i = 0; i < tabBtnsNum; i++)
            {
                var tab = parentBtns!.GetChild(i).GetComponent<TabButtonUI>();
                tabBtns[i] = tab;
                var button = tab?.uiButton;
                if (button == null)
                    continue;
                var index = i;
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => OnTabButtonClicked(index));
            }
        }

        public abstract void OnTabButtonClicked(int tabIndex);

        public abstract void UpdateContentForTab(int tabIndex);

        /// <summary>Content out, reloaded for the tab, content in; nothing without a content object.</summary>
        public void FadeContentForTab(int tabIndex)
        {
            if (singleContent == null)
                return;
            var group = EnsureCanvasGroup(singleContent);
            group.interactable = false;
            group.blocksRaycasts = false;
            _fade.Kill();
            _fade = Tweens.Sequence()
                .Append(group.DOFade(0f, FadeSeconds))
                .AppendCallback(() => UpdateContentForTab(tabIndex))
                .Append(group.DOFade(1f, FadeSeconds))
                .SetUpdate(true)
                .OnComplete(() =>
                {
                    group.interactable = true;
                    group.blocksRaycasts = true;
                });
        }

        public static CanvasGroup EnsureCanvasGroup(GameObject target) =>
            target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();

        protected TabButtonUI? Tab(int index) => index >= 0 && index < tabBtns.Length ? tabBtns[index] : null;

        protected void SetInteractable(int index, bool on)
        {
            var button = Tab(index)?.uiButton;
            if (button != null)
                button.interactable = on;
        }
    }
}
