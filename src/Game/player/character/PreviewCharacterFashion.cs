using Engine;
using Vesk.Controller;

namespace Vesk.Character
{
    /// <summary>
    /// The menu preview of the character, as far as the character screens call it: it builds the
    /// model of the player's gender under <see cref="container"/>. The costumes subsystem owns this
    /// class and completes it (worn pieces, poses).
    /// </summary>
    public partial class PreviewCharacterFashion : Behaviour
    {
        /// <summary>Used when the global data names no character template that is registered.</summary>
        public const string FallbackMale = "Figures/Male";
        public const string FallbackFemale = "Figures/Female";

        public Transform? container;
        public GameObject? currentModel;
        public bool use_default_fashion;
        public bool isCurrentModelMale = true;

        protected override void Start()
        {
            if (currentModel == null)
                Build(PlayerData.player_data?.userInfo?.IsMale ?? true);
        }

        /// <summary>Rebuilds the model from the player record and raises the record's user change.</summary>
        public void LoadSwitchPlayer()
        {
            Build(PlayerData.player_data?.userInfo?.IsMale ?? true);
            PlayerData.player_data?.RaiseUserChange();
        }

        /// <summary>Replaces the model by the other gender's; nothing when the gender is the same.</summary>
        public void OnChangeModelGender(bool isMale)
        {
            if (currentModel != null && isCurrentModelMale == isMale)
                return;
            Build(isMale);
        }

        private void Build(bool isMale)
        {
            if (currentModel != null)
                Destroy(currentModel);
            currentModel = null;
            isCurrentModelMale = isMale;
            var data = GameData.api;
            var path = isMale ? data?.prefabMaleModel : data?.prefabFemaleModel;
            if (string.IsNullOrEmpty(path) || !Templates.TryLoad(path, out var template))
                if (!Templates.TryLoad(isMale ? FallbackMale : FallbackFemale, out template))
                    return;
            currentModel = Instantiate(template, container != null ? container : transform, false);
            currentModel.transform.localPosition = Vector3.Zero;
            currentModel.transform.localRotation = Quaternion.Identity;
        }
    }
}
