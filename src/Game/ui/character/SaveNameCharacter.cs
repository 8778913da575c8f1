/*
 * Prepares a player's name, gender and starting costume, and keeps the panel's widgets in step
 * with them. Start runs LoadPlayerName, which fills in a random name, creates the user straight
 * away if the record has none, and then builds the costume tabs. A later gender change updates the
 * stored gender and costume, the name field, the preview and the open tab. Edits to the name stay
 * in the panel until the create button writes them to the user and hides it.
 */
using Engine;
using Engine.UI;
using Vesk.Character;
using Vesk.Controller;
using Vesk.UI.Tabs;

namespace Vesk.UI
{
    /// <summary>The character creation panel: a random name of at most 8 characters, a gender and the costume tabs.</summary>
    public class SaveNameCharacter : UIPanel
    {
        public const int MaxNameLength = 8;

        public InputField? inputField;
        public string characterName = string.Empty;
        /// <summary>The first toggle means male.</summary>
        public ToggleTwoTypeSelect? Gender;
        public Button? btnCreate;
        public Transform? containerFashionUI;
        public Template? fashionTabTemplate;
        public TabsUI? tabFashionUI;
        public PreviewCharacterFashion? previewCharacter;

        /// <summary>
        /// Without a gender control or its first toggle the answer is male.
        /// </summary>
        private bool IsMaleChosen => Gender?.firstToggle == null || Gender.firstToggle.isOn;

        protected override void Start()
        {
            LoadPlayerName();
            btnCreate?.onClick.AddListener(OnClickCreateUser);
            if (Gender != null)
                Gender.OnValueChange = OnChangeGender;
        }

        public void LoadPlayerName()
        {
            if (inputField != null)
            {
                inputField.characterLimit = MaxNameLength;
                inputField.text = GetRandomNameByGender(IsMaleChosen);
                // Added after the first text is set, so that filling the field does not call
                // OnTextChanged; characterName is therefore copied by hand on the next line.
                inputField.onValueChanged.AddListener(OnTextChanged);
                characterName = inputField.text;
            }
            UpdateButtonState();
            // Needs the name filled in above, since a blank field creates no user. It runs before
            // the tabs are made because costume lists read gender and equipped pieces from that
            // user.
            SaveCharacter();
            CreateFashionTab();
            GameFirebase.SendEventGame("create_user_info");
        }

        public string GetRandomNameByGender(bool isMale)
        {
            var lists = GameData.api?.dataDefaultSO?.listPlayerName;
            if (lists == null)
                return string.Empty;
            // Only lists marked with exactly this gender count. One of them is picked at random,
            // and the name is then drawn from it.
            var wanted = lists.Where(l => l != null && l.genderType == (isMale ? Gender_type.Male : Gender_type.Female)).ToList();
            if (wanted.Count == 0)
                return string.Empty;
            var gender = isMale ? Gender_type.Male : Gender_type.Female;
            var name = wanted[Rand.Range(0, wanted.Count)].GetRandomName(gender) ?? string.Empty;
            // Cuts the name to the field's limit: "Alexandria" becomes "Alexandr".
            return name.Length > MaxNameLength ? name[..MaxNameLength] : name;
        }

        public void UpdateButtonState()
        {
            // A missing field counts as blank, so the button is then disabled.
            if (btnCreate != null)
                btnCreate.interactable = !string.IsNullOrWhiteSpace(inputField?.text);
        }

        public void OnTextChanged(string text)
        {
            characterName = text;
            UpdateButtonState();
        }

        /// <summary>Makes the user when the record has none; an existing id, name and costume stay.</summary>
        public void SaveCharacter()
        {
            var player = PlayerData.player_data;
            if (player == null)
            {
                Log.Error("PlayerData not initialized!");
                return;
            }
            if (string.IsNullOrWhiteSpace(inputField?.text))
            {
                Log.Warning("Character name cannot be empty!");
                return;
            }
            if (player.userInfo != null && !string.IsNullOrEmpty(player.userInfo.user_id))
                return;
            var male = IsMaleChosen;
            // The field cannot be null here, because the blank check above has already returned
            // for a null text.
            player.CreateUserData(inputField!.text, male);
            SetCharacterDefaultData();
            Log.Info("Saved character - Name: " + characterName + ", Gender: " + (male ? "Male" : "Female"));
        }

        public void SetCharacterDefaultData()
        {
            var player = PlayerData.player_data;
            if (player != null)
                CharacterDefaults.PutOnDefaults(player, IsMaleChosen);
        }

        public void CreateFashionTab()
        {
            // An existing tabFashionUI ends the call, so calling again does not add a second set
            // of tabs.
            if (fashionTabTemplate == null || containerFashionUI == null || tabFashionUI != null)
                return;
            var made = Instantiate(fashionTabTemplate, containerFashionUI, false);
            made.transform.localPosition = Vector3.Zero;
            // TabsUI may sit on the template's root or on a child, inactive ones included.
            tabFashionUI = made.GetComponent<TabsUI>() ?? made.GetComponentInChildren<TabsUI>(true);
        }

        public void OnChangeGender()
        {
            var player = PlayerData.player_data;
            var male = IsMaleChosen;
            // The gender is stored before the tab reloads at the end, because ItemCostume.LoadData
            // filters by the stored value. Without a user only the widgets change.
            if (player?.userInfo != null)
            {
                player.UpdateUserGender(male);
                SetCharacterDefaultData();
            }
            // Replaces whatever is in the field, a typed name included, with a random one for the
            // new gender.
            if (inputField != null)
                inputField.text = GetRandomNameByGender(male);
            previewCharacter?.OnChangeModelGender(male);
            UpdateButtonState();
            tabFashionUI?.ReloadCurrentTab();
        }

        public void OnClickCreateUser()
        {
            var player = PlayerData.player_data;
            // The user normally exists already with the random name from SaveCharacter; this puts
            // the edited one in its place.
            if (player?.userInfo != null && inputField != null)
                player.UpdateUserName(inputField.text);
            Hide(false);
        }
    }
}
