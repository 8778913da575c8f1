/*
 * Fills the profile box from the shared PlayerData and GameData singletons. Name, level,
 * experience and avatar are pulled by ShowUserInfo when the box is enabled and again on each info
 * event, provided auto_show_info is set. Life is pushed instead: the HP event hands OnUpdateHPBar
 * the remaining points, which become a slider value, a percentage and a bar colour. Start hooks
 * the events and OnDestroy unhooks them, so the box keeps listening while it is merely disabled.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Vesk.Controller;

namespace Vesk.UI
{
    /// <summary>The profile box: name, level, experience bar, avatar and the life bar coloured by percentage.</summary>
    public class UserInfoBox : Behaviour
    {
        public static readonly Color Red = new(1f, 0f, 0f, 1f);
        public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
        public static readonly Color Green = new(0f, 1f, 0f, 1f);

        public RawImage? avatar;
        public Text? txtName;
        public Text? txtLevel;
        public Text? txtHp;
        public Text? txtTrophy;
        public Slider? slideTrophy;
        public Slider? sliderHp;
        public bool auto_show_info = true;
        public Color orangeColor = new(1f, 0.65f, 0f, 1f);

        /// <summary>
        /// The instance whose events were hooked, kept so that OnDestroy detaches from that same
        /// object even if PlayerData.player_data has been replaced since. Null means nothing is
        /// hooked.
        /// </summary>
        private PlayerData? _subscribed;

        protected override void Start()
        {
            var player = PlayerData.player_data;
            if (player == null)
                return;
            if (auto_show_info)
                player.onUserInfoChange += OnUpdateInfo;
            player.onUserHPChange += OnUpdateHPBar;
            _subscribed = player;
            var maxHp = MaxHp;
            // Comes after the subscription, so an HP event raised by this call already reaches the
            // bar.
            player.UpdateUserHp(maxHp);
        }

        protected override void OnEnable()
        {
            if (auto_show_info)
                ShowUserInfo();
        }

        protected override void OnDestroy()
        {
            if (_subscribed == null)
                return;
            // Removing a handler that was never added does nothing, so this needs no check of
            // auto_show_info.
            _subscribed.onUserInfoChange -= OnUpdateInfo;
            _subscribed.onUserHPChange -= OnUpdateHPBar;
            _subscribed = null;
        }

        public static int MaxHp => GameData.api?.dataDefaultSO?.player.maxHp ?? 100;

        public void OnUpdateInfo()
        {
            // Tested again because the flag can be switched off after Start has subscribed.
            if (auto_show_info)
                ShowUserInfo();
        }

        public void ShowUserInfo()
        {
            var info = PlayerData.player_data?.userInfo;
            var data = GameData.api;
            if (info == null)
                return;
            if (txtName != null)
                txtName.text = RichText.Escape(info.user_name ?? string.Empty);
            if (data != null)
            {
                var level = data.GetLevelByExp(info.totalExp);
                var next = data.GetNextLevelExp(level.level);
                // Progress counts from the start of the current level: with totalExp 250,
                // level.exp 200 and expDif 100, the label reads "50/100" and the slider stands at
                // 50 of 100.
                var into = info.totalExp - level.exp;
                var span = next.expDif;
                if (txtLevel != null)
                    txtLevel.text = string.Format(CultureInfo.InvariantCulture, "Lvl {0}", level.level);
                if (txtTrophy != null)
                    txtTrophy.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", into, span);
                if (slideTrophy != null)
                {
                    slideTrophy.wholeNumbers = true;
                    slideTrophy.maxValue = span;
                    slideTrophy.value = into;
                }
                var picture = data.GetAvatarByName(info.avatar_name, info.IsMale);
                if (picture != null && avatar != null)
                    avatar.texture = picture;
            }
        }

        public void OnUpdateHPBar(int remainingLifePoints)
        {
            if (sliderHp == null || txtHp == null)
                return;
            sliderHp.wholeNumbers = true;
            sliderHp.maxValue = MaxHp;
            sliderHp.value = remainingLifePoints;
            // Computed from the slider's own value, so text and colour agree with what the bar
            // holds. For example, 25 of 200 is 12.5, which rounds to 12 and shows red; 75 of 200
            // is 37.5, which rounds to 38 and shows orange.
            var percent = LifePercent(sliderHp.value, sliderHp.maxValue);
            txtHp.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
            if (sliderHp.fillRect != null && sliderHp.fillRect.GetComponent<Image>() is { } fill)
                fill.color = LifeColor(percent, orangeColor);
        }

        /// <summary>Life as a whole percentage, halves to the even neighbour.</summary>
        public static int LifePercent(float value, float maximum) =>
            maximum <= 0 ? 0 : (int)Math.Round(value / maximum * 100f, MidpointRounding.ToEven);

        /// <summary>Red to 30, orange to 60, yellow to 90, green above.</summary>
        public static Color LifeColor(int percent, Color orange) =>
            percent <= 30 ? Red : percent <= 60 ? orange : percent <= 90 ? Yellow : Green;

        public void OnClickAvatar() => PopupView.ShowPopupCharacterCustom();
    }
}
