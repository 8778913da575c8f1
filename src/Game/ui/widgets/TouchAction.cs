using Engine;
using Engine.UI;

namespace Pelgrin
{
    /// <summary>Raises its event when the object is pressed.</summary>
    public class TouchAction : Behaviour, IPointerDownHandler
    {
        public UIEvent actionDown = new();

        public void OnPointerDown(PointerEventData eventData) => actionDown.Invoke();
    }
}
