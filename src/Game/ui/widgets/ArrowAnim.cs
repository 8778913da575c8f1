using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Vesk.UI.TutorialAnim
{
    /// <summary>A pointer that bobs between its place and an offset for ever.</summary>
    public class ArrowAnim : Behaviour
    {
        public Vector2 direction;
        public float duration = 0.5f;
        public Vector2 startPos;

        protected override void Start()
        {
            if (transform is not RectTransform rect)
                return;
            startPos = rect.anchoredPosition;
            rect.DOAnchorPos(startPos - direction, duration).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
