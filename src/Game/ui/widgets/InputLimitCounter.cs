using System.Globalization;
using Engine;
using Engine.UI;

namespace Vesk.UI
{
    /// <summary>
    /// "5/8" at the right end of a text field with a character limit, gold once the limit is
    /// reached: the field takes no more keys then, and this shows why.
    /// </summary>
    public sealed class InputLimitCounter : Behaviour
    {
        public InputField? field;
        public Text? counter;
        private int _shownLength = -1, _shownLimit = -1;

        protected override void Update()
        {
            if (field == null || counter == null) return;
            int length = field.text.Length, limit = field.characterLimit;
            if (length == _shownLength && limit == _shownLimit) return;
            _shownLength = length;
            _shownLimit = limit;
            counter.gameObject.SetActive(limit > 0);
            counter.text = length.ToString(CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture);
            counter.color = length >= limit ? UITheme.Gold : UITheme.TextSecondary;
        }

        /// <summary>Adds the counter inside the field's right end.</summary>
        public static InputLimitCounter Attach(InputField field)
        {
            var text = UIFactory.CreateText(field.transform, "LimitCounter", string.Empty, UITheme.FontSizeSmall, UITheme.TextSecondary, TextAnchor.MiddleRight);
            text.raycastTarget = false;
            UIFactory.Place(UIFactory.RectOf(text), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(80f, 40f));
            var c = field.gameObject.AddComponent<InputLimitCounter>();
            c.field = field;
            c.counter = text;
            return c;
        }
    }
}
