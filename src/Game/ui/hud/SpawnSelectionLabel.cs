using System.Globalization;
using Engine;
using Engine.UI;
using Vesk.Item;

namespace Vesk.Controller
{
    /// <summary>
    /// Beside the crosshair while an item or creature from the item list is kept for the next
    /// clicks: its name and how to drop it, since every click on the world makes another.
    /// </summary>
    public sealed class SpawnSelectionLabel : Behaviour
    {
        public const string Hint = " - click to place, Esc to drop";

        public Text? label;
        private ItemSO? _shown;
        private bool _started;

        protected override void Start()
        {
            _started = true;
            Show(null);
        }

        protected override void Update()
        {
            var spawner = ItemManager.Instance;
            var so = spawner != null ? spawner.currentItemSO : null;
            if (!ReferenceEquals(so, _shown) || !_started)
                Show(so);
        }

        private void Show(ItemSO? so)
        {
            _shown = so;
            if (label == null) return;
            label.text = so == null ? string.Empty : Caption(so);
            label.gameObject.SetActive(so != null);
        }

        /// <summary>"zombie_boss" reads "Zombie boss - click to place, Esc to drop".</summary>
        public static string Caption(ItemSO so) => DisplayName(so.id) + Hint;

        public static string DisplayName(string id)
        {
            var words = id.Replace('_', ' ').Replace('-', ' ').Trim();
            if (words.Length == 0) return "Item";
            return char.ToUpper(words[0], CultureInfo.InvariantCulture) + words[1..];
        }
    }
}
