namespace Vesk.Data
{
    public enum Value_type
    {
        None = 0,
        Coin = 1,
        Gem = 2,
    }

    /// <summary>Observable integer asset: the coin and gem counters raise <see cref="valueChanged"/> with each new total.</summary>
    public sealed class RuntimeIntVariableSO
    {
        public string name = string.Empty;
        public int _initialValue;
        public int _runtimeValue;
        public Value_type value_Type;

        private Action<int>? _valueChanged;

        public event Action<int> valueChanged
        {
            add => _valueChanged += value;
            remove => _valueChanged -= value;
        }

        /// <summary>Writing raises <see cref="valueChanged"/>, also when the value is unchanged.</summary>
        public int RuntimeValue
        {
            get => _runtimeValue;
            set
            {
                _runtimeValue = value;
                _valueChanged?.Invoke(value);
            }
        }

        public object GetDefaultValue => _initialValue;

        public object CaptureState() => _runtimeValue;

        public void RestoreState(object state) => RuntimeValue = (int)state;
    }
}
