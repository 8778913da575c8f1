using Engine;
using Vesk.Data;
using Vesk.Fashion;

namespace Vesk.Character
{
    /// <summary>The player model's costume: its slots, the pieces worn, the hide rule and gender changes.</summary>
    public partial class PlayerCharacterFashion
    {
        public Dictionary<Fashion_slot, AttachFashion> dictAttach = new();
        public Dictionary<Fashion_type, FashionDataSO> lstFashionEquip = new();

        private readonly List<AttachFashion> _slotScratch = new();
        private PlayerData? _subscribed;

        /// <summary>The model is new: its slots, every piece the record lists, the subscriptions, the hide rule.</summary>
        partial void OnModelBuilt()
        {
            var model = currentModel;
            if (model == null) return;
            CostumeDressing.CollectSlots(model, dictAttach, _slotScratch);
            lstFashionEquip.Clear();
            var record = PlayerData.player_data;
            var pieces = record?.userInfo?.dictFashion;
            if (pieces != null)
                foreach (var worn in pieces.Values)
                    if (worn != null) EquipFashion(worn.id);
            Subscribe(record);
            model.transform.localPosition = Vector3.Zero;
            model.transform.localEulerAngles = Vector3.Zero;
            CheckShowOrHideFashionAttach();
        }

        private void Subscribe(PlayerData? record)
        {
            if (_subscribed != null)
            {
                _subscribed.onUserFashionChange -= OnFashionChange;
                _subscribed.onUserChange -= OnUserChangeGender;
            }
            _subscribed = record;
            if (record == null) return;
            record.onUserFashionChange += OnFashionChange;
            record.onUserChange += OnUserChangeGender;
        }

        /// <summary>Puts the piece with that id on the model (nothing for an unknown id).</summary>
        public void EquipFashion(string? id)
        {
            if (currentModel == null) return;
            CostumeDressing.Equip(id, currentModel, dictAttach, lstFashionEquip);
        }

        /// <summary>The record's costume change, applied only while this component's object is in the scene.</summary>
        public void OnFashionChange(string id)
        {
            if (this == null || !gameObject.activeInHierarchy) return;
            EquipFashion(id);
            CheckShowOrHideFashionAttach();
        }

        /// <summary>Shows every slot's piece but those a worn piece hides.</summary>
        public void CheckShowOrHideFashionAttach() => CostumeDressing.ApplyHideRule(dictAttach, lstFashionEquip);

        /// <summary>The record's gender changed: a new model of the other template, then the controller hears of it.</summary>
        public void OnUserChangeGender()
        {
            if (this == null) return;
            var old = currentModel;
            if (old != null)
            {
                // Out of every look-up now; gone at the end of the frame, after the controller has
                // taken its held item off it.
                old.SetActive(false);
                old.transform.SetParent(null, true);
                Destroy(old);
            }
            currentModel = null;
            modelAnimator = null;
            BuildModel();
            ThirdPersonController.instance?.OnChangeGender();
        }

        partial void OnBodyShownOrHidden(bool enable)
        {
            if (!enable)
            {
                // By pair: the table's value view is made at its first use (a first dive, mid-walk).
                foreach (var pair in dictAttach)
                    if (pair.Value != null) pair.Value.SetShowHideAttach(false);
                return;
            }
            CheckShowOrHideFashionAttach();
        }

        protected override void OnDestroy() => Subscribe(null);
    }
}
