using Engine;
using Vesk.Controller;

namespace Vesk.Character
{
    /// <summary>
    /// The player's character model: made at start from the male or female template (by the record's
    /// gender) under this component's object, with its animator. Costume pieces, the hide rule and
    /// gender changes belong with it too.
    /// </summary>
    public partial class PlayerCharacterFashion : Behaviour
    {
        /// <summary>Template paths of the two models; taken from global data when empty.</summary>
        public string? prefabMaleModel, prefabFemaleModel;

        /// <summary>The templates global data names, used when there is no global data.</summary>
        public const string DefaultMaleModel = "Character/Male", DefaultFemaleModel = "Character/Female";
        public GameObject? currentModel;
        public Animator? modelAnimator;
        public float countTimeReset;

        /// <summary>The model's animator, fetched again when empty.</summary>
        public Animator? GetAnimator
        {
            get
            {
                if (modelAnimator == null && currentModel != null) modelAnimator = currentModel.GetComponentInChildren<Animator>(true);
                return modelAnimator;
            }
        }

        protected override void Awake()
        {
            // The controller asks for the model's animator in its own start step, which may run first.
            if (currentModel == null) BuildModel();
        }

        /// <summary>Makes the model of the record's gender as a child with zero local pose.</summary>
        public void BuildModel()
        {
            var data = GameData.api;
            prefabMaleModel ??= data?.prefabMaleModel ?? DefaultMaleModel;
            prefabFemaleModel ??= data?.prefabFemaleModel ?? DefaultFemaleModel;
            bool male = PlayerData.player_data?.userInfo?.IsMale ?? true;
            var path = male ? prefabMaleModel : prefabFemaleModel;
            var template = string.IsNullOrEmpty(path) ? null : Templates.Load(path!);
            if (template == null)
            {
                Log.Warning("[PlayerCharacterFashion] no character template '" + path + "'; the player has no model");
                return;
            }
            currentModel = Instantiate(template, transform, false);
            currentModel.transform.localPosition = Vector3.Zero;
            currentModel.transform.localEulerAngles = Vector3.Zero;
            modelAnimator = currentModel.GetComponentInChildren<Animator>(true);
            OnModelBuilt();
        }

        /// <summary>Runs after the model is made (costume pieces go on here).</summary>
        partial void OnModelBuilt();

        /// <summary>First person hides the body, third person shows it.</summary>
        public void OnShowHideBody(bool enable)
        {
            var relay = currentModel != null ? currentModel.GetComponentInChildren<PlayerCharacterEventAnim>(true) : null;
            if (relay == null) return;
            relay.SetShowHideBody(enable);
            OnBodyShownOrHidden(enable);
        }

        /// <summary>Costume pieces follow the body.</summary>
        partial void OnBodyShownOrHidden(bool enable);

        /// <summary>Once a second the rider's seat offset is put right.</summary>
        protected override void Update()
        {
            if (countTimeReset >= 1f)
            {
                countTimeReset = 0f;
                ThirdPersonController.instance?.ResetPosPerSec();
            }
            else countTimeReset += Time.deltaTime;
        }
    }
}
