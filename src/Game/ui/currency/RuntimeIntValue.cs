using Engine;
using Engine.UI;
using Vesk.Data;
using Vesk.Utils;

namespace Vesk.UI
{
    /// <summary>A currency counter bound to an observable integer; its number rolls to each new value.</summary>
    public partial class RuntimeIntValue : Behaviour
    {
        public const float RollSeconds = 0.5f;

        public RuntimeIntVariableSO? variableSO;
        public Text? variableTxt;
        public float currentValue;

        private float _target;
        private float _rollSpeed;

        protected override void OnEnable()
        {
            if (variableSO == null)
                return;
            variableSO.valueChanged += OnValueChanged;
            currentValue = _target = variableSO.RuntimeValue;
            Show();
        }

        protected override void OnDisable()
        {
            if (variableSO != null)
                variableSO.valueChanged -= OnValueChanged;
        }

        private void OnValueChanged(int value)
        {
            _target = value;
            _rollSpeed = MathF.Abs(_target - currentValue) / RollSeconds;
        }

        protected override void Update()
        {
            if (currentValue == _target)
                return;
            currentValue = Mathx.MoveTowards(currentValue, _target, MathF.Max(_rollSpeed, 1f) * Time.unscaledDeltaTime);
            Show();
        }

        private void Show()
        {
            if (variableTxt != null)
                variableTxt.text = GameUtils.ConvertNumberToString(MathF.Round(currentValue));
        }
    }
}
