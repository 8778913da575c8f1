using Engine;
using Engine.Tweening;
using Engine.UI;
using Vesk.Data;
using Vesk.Utils;

namespace Vesk.UI
{
    /// <summary>
    /// A currency counter bound to an observable integer: its number rolls to each new value over 1 s
    /// of real time, and a click opens the shop at the counter's currency.
    /// </summary>
    public partial class RuntimeIntValue : Behaviour
    {
        public const float RollSeconds = 1f;

        public RuntimeIntVariableSO? variableSO;
        public Text? variableTxt;
        public float currentValue;
        public RectTransform? rect;
        public Button? btnClick;

        private Tween _roll;
        private RuntimeIntVariableSO? _subscribed;
        private bool _destroyed;

        protected override void OnEnable() => Subscribe();

        /// <summary>Follows the asset, also while hidden; an earlier subscription of its own goes first.</summary>
        private void Subscribe()
        {
            if (variableSO == null)
                return;
            if (_subscribed != null)
                _subscribed.valueChanged -= OnValueChanged;
            variableSO.valueChanged += OnValueChanged;
            _subscribed = variableSO;
        }

        protected override void Start()
        {
            // An asset set after the counter was enabled is followed from here.
            if (_subscribed != variableSO)
                Subscribe();
            rect ??= transform as RectTransform;
            if (variableSO != null)
                OnValueChanged(variableSO.RuntimeValue);
            btnClick ??= GetComponentInChildren<Button>(true);
            btnClick?.onClick.AddListener(OnClickBuy);
        }

        protected override void OnDestroy()
        {
            _destroyed = true;
            _roll.Kill();
            if (_subscribed != null)
                _subscribed.valueChanged -= OnValueChanged;
            _subscribed = null;
        }

        private void OnValueChanged(int value)
        {
            if (_destroyed || variableTxt == null)
                return;
            _roll.Kill();
            _roll = Tweens.Float(currentValue, value, RollSeconds, v =>
            {
                currentValue = v;
                ShowValue();
            }).SetUpdate(true).SetTarget(this);
        }

        private void ShowValue()
        {
            if (variableTxt == null)
                return;
            variableTxt.text = GameUtils.ConvertNumberToString(currentValue);
            if (rect != null)
                LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }

        /// <summary>Tab 0 for coins (and an untyped counter), tab 1 for gems.</summary>
        public static int ShopTab(RuntimeIntVariableSO variable) => variable.value_Type == Value_type.Gem ? 1 : 0;

        public virtual void OnClickBuy()
        {
            if (variableSO == null)
                return;
            ShopPanel.api?.ShowShopByTab(ShopTab(variableSO));
        }
    }

    /// <summary>The counter over rich text; with <see cref="open_popupview"/> it opens the game scene's shop popup.</summary>
    public class RuntimeIntVariable : RuntimeIntValue
    {
        public bool open_popupview;

        public override void OnClickBuy()
        {
            if (variableSO == null)
                return;
            if (open_popupview)
                PopupView.ShowPopupShop(ShopTab(variableSO));
            else
                ShopPanel.api?.ShowShopByTab(ShopTab(variableSO));
        }
    }
}
