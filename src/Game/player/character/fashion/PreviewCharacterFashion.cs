using Engine;
using Vesk.Controller;
using Vesk.Data;
using Vesk.Fashion;

namespace Vesk.Character
{
    /// <summary>
    /// The character of the menu screens: the saved costume on the player's gender, or a gender's
    /// default costume, posed by the menu controller (a random pose every 10 s, in real time).
    /// </summary>
    public partial class PreviewCharacterFashion : Behaviour
    {
        /// <summary>Used when the global data names no character template that is registered.</summary>
        public const string FallbackMale = PlayerCharacterFashion.DefaultMaleModel;
        public const string FallbackFemale = PlayerCharacterFashion.DefaultFemaleModel;
        public const string MotionParameter = "Motion";
        public const float PoseInterval = 10f;

        /// <summary>The menu pose controller when a screen sets none (set by the content).</summary>
        public static AnimatorController? defaultMenuController;

        public AnimatorController? animatorController;
        public string? prefabMaleModel, prefabFemaleModel;
        /// <summary>The transform the model is made under (this object when empty).</summary>
        public Transform? container;
        public GameObject? currentModel;
        public Animator? modelAnimator;
        /// <summary>Show a gender's default costume instead of the saved one.</summary>
        public bool use_default_fashion;
        public bool isCurrentModelMale = true;
        /// <summary>Layer given to the model and its pieces (the preview camera draws only it); -1 leaves them.</summary>
        public int previewLayer = -1;
        public Dictionary<Fashion_slot, AttachFashion> dictAttach = new();
        public Dictionary<Fashion_type, FashionDataSO> lstFashionEquip = new();

        private readonly List<AttachFashion> _slotScratch = new();
        private PlayerData? _subscribed;

        protected override void Start()
        {
            TakeTemplates();
            animatorController ??= defaultMenuController;
            lstFashionEquip.Clear();
            if (currentModel == null) Rebuild();
        }

        protected override void OnEnable()
        {
            CancelInvoke(nameof(OnRandomAnim));
            if ((animatorController ?? defaultMenuController) != null) InvokeRepeating(nameof(OnRandomAnim), PoseInterval, PoseInterval);
        }

        protected override void OnDisable() => CancelInvoke(nameof(OnRandomAnim));

        protected override void OnDestroy() => Subscribe(null);

        private void TakeTemplates()
        {
            var data = CostumeDressing.LiveGameData;
            if (string.IsNullOrEmpty(prefabMaleModel)) prefabMaleModel = data?.prefabMaleModel ?? FallbackMale;
            if (string.IsNullOrEmpty(prefabFemaleModel)) prefabFemaleModel = data?.prefabFemaleModel ?? FallbackFemale;
        }

        /// <summary>The default preview (male, default pieces) or the saved one (the user's gender and pieces).</summary>
        private void Rebuild()
        {
            if (use_default_fashion)
            {
                isCurrentModelMale = true;
                if (!MakeModel(true)) return;
                PutOnDefaults();
                Subscribe(PlayerData.player_data);
            }
            else
            {
                var user = PlayerData.player_data?.userInfo;
                if (user == null) return;
                if (!MakeModel(user.IsMale)) return;
                if (user.dictFashion != null)
                    foreach (var worn in user.dictFashion.Values)
                        if (worn != null) EquipFashion(worn.id);
                Subscribe(PlayerData.player_data);
                CheckShowOrHideFashionAttach();
            }
            RunMenuAnimator();
        }

        private bool MakeModel(bool male)
        {
            var path = male ? prefabMaleModel : prefabFemaleModel;
            if (string.IsNullOrEmpty(path) || !Templates.TryLoad(path, out var template))
                if (!Templates.TryLoad(male ? FallbackMale : FallbackFemale, out template))
                    return false;
            currentModel = Instantiate(template, container != null ? container : transform, false);
            currentModel.transform.localPosition = Vector3.Zero;
            currentModel.transform.localEulerAngles = Vector3.Zero;
            modelAnimator = currentModel.GetComponentInChildren<Animator>(true);
            CostumeDressing.CollectSlots(currentModel, dictAttach, _slotScratch);
            lstFashionEquip.Clear();
            return true;
        }

        private void RunMenuAnimator()
        {
            if (modelAnimator == null) return;
            var controller = animatorController ?? defaultMenuController;
            if (controller != null) modelAnimator.runtimeAnimatorController = controller;
            modelAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
            ApplyLayer();
        }

        /// <summary>The gender's default pieces (those not marked for the other gender); the hide rule waits for a change.</summary>
        private void PutOnDefaults()
        {
            var defaults = CostumeDressing.Defaults;
            if (!use_default_fashion || defaults == null) return;
            foreach (var piece in isCurrentModelMale ? defaults.GetMaleFashionDefault() : defaults.GetFemaleFashionDefault())
                EquipFashion(piece.GetId);
        }

        private void Subscribe(PlayerData? record)
        {
            if (_subscribed != null) _subscribed.onUserFashionChange -= OnFashionChange;
            _subscribed = record;
            if (record != null) record.onUserFashionChange += OnFashionChange;
        }

        public void EquipFashion(string? id)
        {
            if (currentModel == null) return;
            if (CostumeDressing.Equip(id, currentModel, dictAttach, lstFashionEquip)) ApplyLayer();
        }

        public void OnFashionChange(string id)
        {
            if (this == null) return;
            EquipFashion(id);
            CheckShowOrHideFashionAttach();
        }

        public void CheckShowOrHideFashionAttach() => CostumeDressing.ApplyHideRule(dictAttach, lstFashionEquip);

        /// <summary>Rebuilds the preview and raises the record's user change (the character screen's gender toggle).</summary>
        public void LoadSwitchPlayer()
        {
            DropModel();
            TakeTemplates();
            Rebuild();
            PlayerData.player_data?.RaiseUserChange();
        }

        /// <summary>The other gender's model with that gender's default costume (the name-and-gender screen).</summary>
        public void OnChangeModelGender(bool isMale)
        {
            if (isMale == isCurrentModelMale && currentModel != null) return;
            DropModel();
            isCurrentModelMale = isMale;
            if (!MakeModel(isMale)) return;
            PutOnDefaults();
            RunMenuAnimator();
        }

        /// <summary>A random menu pose: "Motion" 0 to 4.</summary>
        public void OnRandomAnim()
        {
            if (modelAnimator != null) modelAnimator.SetInteger(MotionParameter, Rand.Range(0, 5));
        }

        private void DropModel()
        {
            if (currentModel != null)
            {
                currentModel.SetActive(false);
                Destroy(currentModel);
            }
            currentModel = null;
            modelAnimator = null;
            dictAttach.Clear();
            lstFashionEquip.Clear();
        }

        private void ApplyLayer()
        {
            if (previewLayer >= 0 && currentModel != null) SetLayer(currentModel.transform, previewLayer);
        }

        private static void SetLayer(Transform t, int layer)
        {
            t.gameObject.layer = layer;
            for (var i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
        }
    }
}
