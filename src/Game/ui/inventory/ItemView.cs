/*
 * Shows one block entry and, when the entry is empty, counts down to its refill. `SetData` stores
 * the entry and draws it, starting the timer if there is a refill time; `Update` then redraws the
 * countdown until `targetRefill` passes. Clicks are passed to `OnClickItem`, which the inventory
 * view sets. The slot only displays the time: reaching zero stops the timer but does not change
 * the quantity, so a new `SetData` or `SetQuantity` call has to bring the refilled number.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Voxels;

namespace Vesk.UI
{
    /// <summary>One hotbar slot or block-list cell: the block's icon and title, its quantity or its refill countdown.</summary>
    public class ItemView : Behaviour
    {
        public Button? btnClick;
        public RawImage? rawImageIcon;
        public Text? txtKeyCode;
        /// <summary>The block's name (the block list's cells have it; the hotbar's do not).</summary>
        public Text? txtName;
        public Text? txtQuantity;
        public Text? txtQuantityShadow;
        public GameObject? selectedBorder;
        public Action<ItemView>? OnClickItem;
        public InventoryItem itemData;
        public float refeshCount;
        /// <summary>Local date-time ticks at which the countdown ends.</summary>
        public long targetRefill;
        public bool timerRunning;

        /// <summary>
        /// Second count last drawn, used to skip redraws within the same second. Computed counts
        /// are never negative, so -1 forces the next draw.
        /// </summary>
        private int _shownSeconds = -1;

        public bool HasItem => itemData.item != null;
        public InventoryItem GetItem => itemData;
        /// <summary>
        /// True only while a countdown runs, so an empty entry without a refill time does not count
        /// as out of stock.
        /// </summary>
        public bool IsOutStock => timerRunning;

        protected override void Start() => btnClick?.onClick.AddListener(OnClick);

        public void OnClick() => OnClickItem?.Invoke(this);

        /// <summary>
        /// Accepts an entry without an item, which gives no icon and empty names. `time_refill` is
        /// in local date-time ticks and matters only when the quantity is zero or less.
        /// </summary>
        public void SetData(InventoryItem entry, bool selected, long time_refill)
        {
            itemData = entry;
            if (rawImageIcon != null)
            {
                var icon = BlockIcons.Get(entry.item?.voxelDefinition);
                rawImageIcon.texture = icon;
                // Switched off without a picture, so that no untextured rectangle is drawn.
                rawImageIcon.enabled = icon != null;
            }
            // Holds the block's id, not a key name.
            if (txtKeyCode != null)
                txtKeyCode.text = entry.item != null ? InventoryView.BlockId(entry.item) : string.Empty;
            if (txtName != null)
            {
                var voxel = entry.item?.voxelDefinition;
                txtName.text = voxel == null ? string.Empty : RichText.Escape(string.IsNullOrEmpty(voxel.title) ? voxel.name : voxel.title);
            }
            // Written first and also turns the texts back on after `SetDataEmpty`; a countdown
            // then replaces it below.
            SetTexts(FormatQuantity(entry.quantity), true);
            if (time_refill > 0 && entry.quantity <= 0)
            {
                targetRefill = time_refill;
                timerRunning = true;
                // Needed because the quantity text has just overwritten the countdown: with the
                // same second still remembered, `UpdateTimerText` would return early and leave "0"
                // on screen.
                _shownSeconds = -1;
                UpdateTimerText(DateTime.Now.Ticks);
            }
            else
            {
                timerRunning = false;
            }
            SetSelectedBorder(selected);
        }

        /// <summary>
        /// Changes the display only; `itemData` keeps its old quantity. At zero or less the timer
        /// starts whatever the time given, and a time already past shows "00:00" until the next
        /// `Update` stops it.
        /// </summary>
        public void SetQuantity(int quantity, long time_refill)
        {
            if (quantity <= 0)
            {
                SetTexts(null, true);
                targetRefill = time_refill;
                timerRunning = true;
                _shownSeconds = -1;
                UpdateTimerText(DateTime.Now.Ticks);
            }
            else
            {
                timerRunning = false;
                SetTexts(FormatQuantity(quantity), true);
            }
        }

        public void SetDataEmpty()
        {
            // Makes `HasItem` false, which is how the hotbar refresh recognises a free slot.
            itemData = default;
            timerRunning = false;
            if (rawImageIcon != null)
                rawImageIcon.enabled = false;
            if (txtKeyCode != null)
                txtKeyCode.text = string.Empty;
            if (txtName != null)
                txtName.text = string.Empty;
            if (txtQuantity != null)
                txtQuantity.enabled = false;
            if (txtQuantityShadow != null)
                txtQuantityShadow.enabled = false;
            SetSelectedBorder(false);
        }

        public void SetSelectedBorder(bool selected)
        {
            if (selectedBorder != null)
                selectedBorder.SetActive(selected);
        }

        /// <summary>"mm:ss" of the time left (whole hours are not shown), "00:00" once it has passed.</summary>
        public void UpdateTimerText(long currentTicks)
        {
            if (txtQuantity == null)
            {
                Log.Error("Timer Text component is not assigned!");
                return;
            }
            var remaining = TimeSpan.FromTicks(targetRefill - currentTicks);
            // Adding 1 keeps 0 for "time has passed": 65.4 s left gives 66 (text "01:05"), 0.4 s
            // gives 1, and nothing left gives 0.
            var seconds = remaining.TotalSeconds <= 0 ? 0 : (int)Math.Floor(remaining.TotalSeconds) + 1;
            if (seconds == _shownSeconds)
                return;
            _shownSeconds = seconds;
            SetTexts(CountdownText(targetRefill, currentTicks), true);
        }

        protected override void Update()
        {
            if (!timerRunning)
                return;
            var now = DateTime.Now.Ticks;
            // Drawn before the timer is stopped, so the last state on screen is "00:00".
            UpdateTimerText(now);
            if (now >= targetRefill)
                timerRunning = false;
        }

        /// <summary>The countdown in "{0:00}:{1:00}" of the remaining minutes component and seconds component.</summary>
        public static string CountdownText(long targetTicks, long currentTicks)
        {
            var remaining = TimeSpan.FromTicks(targetTicks - currentTicks);
            if (remaining.TotalSeconds <= 0)
                return "00:00";
            // `Minutes` and `Seconds` are the parts within the hour and the minute: 3725 s left is
            // 1 h 2 min 5 s and reads "02:05".
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", remaining.Minutes, remaining.Seconds);
        }

        /// <summary>
        /// At most two decimals and no trailing zeros: 3 reads "3", 2.5 reads "2.5". The invariant
        /// culture keeps the point as decimal sign.
        /// </summary>
        public static string FormatQuantity(float quantity) => string.Format(CultureInfo.InvariantCulture, "{0:0.##}", quantity);

        /// <summary>
        /// Keeps the number and its shadow alike; a null text leaves the wording as it is and sets
        /// only the visibility.
        /// </summary>
        private void SetTexts(string? text, bool enabled)
        {
            if (txtQuantity != null)
            {
                if (text != null)
                    txtQuantity.text = text;
                txtQuantity.enabled = enabled;
            }
            if (txtQuantityShadow != null)
            {
                if (text != null)
                    txtQuantityShadow.text = text;
                txtQuantityShadow.enabled = enabled;
            }
        }
    }
}
