using Engine;
using Engine.UI;

namespace Vesk.Item
{
    /// <summary>
    /// The pointer handler of an attack button driving one item. Letting go keeps a throwable's
    /// use flag, so the throw the press started completes; sliding off the button clears it.
    /// </summary>
    public sealed class InputShooting : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        public bool attack;
        public ItemCtr? item;

        public void OnPointerDown(PointerEventData eventData)
        {
            attack = true;
            item?.SetIsUse(true);
            Log.Info("??");
        }

        public void OnPointerExit(PointerEventData eventData)
        {
            attack = false;
            item?.SetIsUse(false);
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            attack = false;
            if (item != null && item.Category != TypeItem.Explosive)
                item.SetIsUse(false);
        }
    }
}
