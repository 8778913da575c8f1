using Engine.UI;
using Vesk.UI;

namespace Vesk.SceneManage
{
    public sealed partial class HomeScene
    {
        public Button? creativeMode_Button;
        public Button? craftMode_Button;
        public Button? exploreMode_Button;
        public Button? shop_Button;
        public Button? setting_Button;
        public Button? daily_Button;
        public Button? userInfo_Button;
        public Button? userInfo_CreateMap_Button;
        public Button? userInfo_Shop_Button;
        public Button? mail_Button;
        public Button? quest_Button;
        public Button? btnCoin_MainMenu;
        public Button? btnDiamond_MainMenu;
        public Button? btnCoin_CharacterCustom;
        public Button? btnDiamond_CharacterCustom;
        public Button? btnCoin_CreateMap;
        public Button? btnDiamond_CreateMap;

        partial void AddButtonListener()
        {
            Wire(creativeMode_Button, ShowCreateMapPanel);
            Wire(userInfo_Button, ShowCharacterCustomPanel);
            Wire(userInfo_CreateMap_Button, ShowCharacterCustomPanel_FromCreateMap);
            Wire(userInfo_Shop_Button, ShowCharacterCustomPanel_FromShop);
            Wire(setting_Button, PopupView.ShowPopupSetting);
            Wire(shop_Button, ShowShopPanel);
            Wire(btnCoin_MainMenu, ShowShopPanel);
            Wire(btnDiamond_MainMenu, ShowShopPanel);
            Wire(daily_Button, ShowDailyPanel);
            Wire(mail_Button, PopupView.ShowPopupMail);
            Wire(quest_Button, PopupView.ShowPopupQuest);
            Wire(btnCoin_CharacterCustom, ShowShopPanel_FromCharacterCustom);
            Wire(btnDiamond_CharacterCustom, ShowShopPanel_FromCharacterCustom);
            Wire(btnCoin_CreateMap, ShowShopPanel_FromCreateMap);
            Wire(btnDiamond_CreateMap, ShowShopPanel_FromCreateMap);
        }

        private static void Wire(Button? button, Action action)
        {
            if (button == null)
                return;
            button.onClick.AddListener(() =>
            {
                GameAudio.ClickButton();
                action();
            });
        }
    }
}
