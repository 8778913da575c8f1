/*
 * Holds the names under which the game reports clicks and events to analytics, split into one
 * table of events and four of parameters. A caller passes an event name together with a parameter
 * name and its value, as InterAdsPopup does when a reward ad ends. The strings are what gets
 * recorded, so changing one starts a new series beside the old data, while renaming a constant
 * changes nothing that is sent.
 */
namespace Vesk.Utils
{
    public static class Event_Firebase
    {
        public const string EVENT_CLICK_FEATURE = "click_feature";
        public const string EVENT_CLICK_MENU = "click_menu";
        public const string EVENT_CLICK_BLOCK = "click_block";
        public const string EVENT_CLICK_ITEM = "click_item";
        /// <summary>
        /// The recorded text is "click_reward", not the wording of the constant, so look for that
        /// text in the logged events.
        /// </summary>
        public const string EVENT_REWARD_ADS = "click_reward";
        public const string EVENT_GAME = "event_game";
    }

    /// <summary>
    /// The ending of a value tells where the click happened: _home, _create_mode or _in_game. Only
    /// SHOW_LIST_BLOCK has none of these.
    /// </summary>
    public static class Click_Feature
    {
        public const string AVATAR_HOME = "avatar_home";
        public const string SETTING_HOME = "setting_home";
        public const string SHOP_HOME = "shop_home";
        public const string DAILY_LOGIN_HOME = "daily_login_home";
        public const string BACK_CREATE_MODE = "back_create_mode";
        public const string AVATAR_CREATE_MODE = "avatar_create_mode";
        public const string SETTING_CREATE_MODE = "setting_create_mode";
        public const string BACK_IN_GAME = "back_in_game";
        public const string SETTING_IN_GAME = "setting_in_game";
        public const string INVENTORY_IN_GAME = "inventory_in_game";
        public const string BOT_IN_GAME = "bot_in_game";
        public const string QUEST_IN_GAME = "quest_in_game";
        public const string BUILD_IN_GAME = "build_in_game";
        public const string FLY_IN_GAME = "fly_in_game";
        public const string JUMP_IN_GAME = "jump_in_game";
        public const string WALK_RUN_IN_GAME = "walk_run_in_game";
        public const string UN_RIDE_ITEM_IN_GAME = "un_ride_item_in_game";
        public const string SHOP_IN_GAME = "shop_in_game";
        public const string GO_QUEST_IN_GAME = "go_quest_in_game";
        public const string COLLECT_QUEST_IN_GAME = "collect_quest_in_game";
        public const string AVATAR_IN_GAME = "avatar_in_game";
        public const string SHOW_LIST_BLOCK = "show_list_block";
        public const string HOOK_IN_GAME = "hook_in_game";
        public const string SCOPE_IN_GAME = "scope_in_game";
    }

    public static class Click_Menu
    {
        public const string CREATIVE_MENU = "creative_menu";
        public const string EXPLORE_WORLD_MENU = "explore_world_menu";
        public const string TUMBLE_HOLD_MENU = "tumble_hold_menu";
        public const string CREATE_MAP = "create_map";
        public const string GO_MAP = "go_map";
    }

    public static class Click_Block
    {
        public const string BLOCK_ID = "block_id_";
    }

    public static class Click_Item
    {
        /// <summary>
        /// Despite the trailing underscore, InterAdsPopup does not join the id to it: it sends
        /// "item_id_" and the item's id as two separate strings.
        /// </summary>
        public const string ITEM_ID = "item_id_";
    }
}
