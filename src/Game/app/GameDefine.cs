/*
 * Holds fixed strings, ids, sizes and one date as compile-time constants or read-only statics,
 * grouped in nested classes by what they label. There is no game logic here: callers read a value
 * and compare it or pass it on. Mail.ADDRESS is the exception to fixed data, since it reads and
 * writes a setting kept elsewhere. A const is copied into the calling assembly when that is
 * compiled, so changing one means rebuilding its callers, while a static readonly value is read at
 * run time. The nested names Game and Task hide the outer types of the same names inside
 * GameDefine.
 */
using System.Numerics;

namespace PuzzleGame.App;

/// <summary>Constants shared across the game. Values leave the program (analytics, store, save data), so each is kept exactly, misspellings included.</summary>
public static class GameDefine
{
    /// <summary>
    /// Portrait, width first: 1080 by 1920 is a 9:16 ratio. A Vector2 cannot be const, so this is
    /// static readonly, and it can't serve as an attribute argument or a default parameter value.
    /// </summary>
    public static readonly Vector2 DESGIN_SIZE = new(1080, 1920);
    public const int MAX_DOWNLOAD_RETRY_TIME = 3;
    public const int MAIN_LINE_PREVIEW_COUNT = 4;

    /// <summary>
    /// Event names, compared as text. PROPS_USE apart, each value repeats its constant's name, so a
    /// misspelt literal elsewhere compiles and simply fails to match; use the constant on both the
    /// sending and the receiving side. A new name must differ from all the others here, because two
    /// constants with the same text would be one and the same event.
    /// </summary>
    public static class Event
    {
        public const string UPDATE_PROGRESS = "UPDATE_PROGRESS";
        public const string START_NEXT_LEVEL = "START_NEXT_LEVEL";
        public const string REMOVED_ADS = "REMOVED_ADS";
        public const string MAIN_CONFIG_UPDATE = "MAIN_CONFIG_UPDATE";
        public const string DAILY_CONFIG_UPDATE = "DAILY_CONFIG_UPDATE";
        public const string AD_TIPS_COUNT_CHANGED = "AD_TIPS_COUNT_CHANGED";
        public const string UI_OPENED = "UI_OPENED";
        public const string LANGUAGE_CHANGED = "LANGUAGE_CHANGED";
        public const string MATCH_ITEM_SUCCESS = "MATCH_ITEM_SUCCESS";
        public const string MATCH_STAGE_SUCCESS = "MATCH_STAGE_SUCCESS";
        public const string USER_COIN_CHANGE = "USER_COIN_CHANGE";
        public const string USER_STAR_CHANGE = "USER_STAR_CHANGE";
        public const string USER_HINT_CHANGE = "USER_HINT_CHANGE";
        public const string USER_REGROUP_CHANGE = "USER_REGROUP_CHANGE";
        public const string USER_MAGIC_CHANGE = "USER_MAGIC_CHANGE";
        public const string PURCHASE_OVER = "PURCHASE_OVER";
        public const string OPEN_STORE_TIPS = "OPEN_STORE_TIPS";
        /// <summary>
        /// The swapped letters in SOTRE are in the value as well as the name, here and in the next
        /// constant, whereas REFRESH_STORE_DATA below has the usual spelling. A text search for
        /// STORE therefore finds just part of the store events.
        /// </summary>
        public const string REFRESH_SOTRE_COIN_COUNT = "REFRESH_SOTRE_COIN_COUNT";
        public const string REFRESH_SOTRE_STAR_COUNT = "REFRESH_SOTRE_STAR_COUNT";
        public const string GAME_SHOW_TIPS = "GAME_SHOW_TIPS";
        public const string REMOTE_GOODS_SUCCESS = "REMOTE_GOODS_SUCCESS";
        public const string REFRESH_STORY_DATA = "REFRESH_STORY_DATA";
        public const string REFRESH_STORE_DATA = "REFRESH_STORE_DATA";
        /// <summary>
        /// UPDATE_PROGRESS is the beginning of this value, so names have to be compared whole. A
        /// StartsWith test for UPDATE_PROGRESS would also accept UPDATE_PROGRESS_DOT.
        /// </summary>
        public const string UPDATE_PROGRESS_DOT = "UPDATE_PROGRESS_DOT";
        public const string CUR_STAGE_LAST_DOT_COMPLETE = "CUR_STAGE_LAST_DOT_COMPLETE";
        public const string UPDATE_CUR_STAGE = "UPDATE_CUR_STAGE";
        public const string STORY_TIPS_CONFIG_UPDATE_SUCCESS = "STORY_TIPS_CONFIG_UPDATE_SUCCESS";
        public const string ZQ_REWARD_AD_LOADED = "ZQ_REWARD_AD_LOADED";
        public const string ACTIVITY_CONFIG_UPDATE_SUCCESS = "ACTIVITY_CONFIG_UPDATE_SUCCESS";
        public const string CUR_ACTIVITY_CHANGE = "CUR_ACTIVITY_CHANGE";
        public const string ACTIVITY_CUR_TIME_UPDATE = "ACTIVITY_CUR_TIME_UPDATE";
        public const string NO_ACTIVE_ACTIVITY = "NO_ACTIVE_ACTIVITY";
        public const string ENTER_NEXT_ACTIVITY_STAGE = "ENTER_NEXT_ACTIVITY_STAGE";
        public const string CHECK_ACTIVITY_SUBLEVEL_COMPLETE = "CHECK_ACTIVITY_SUBLEVEL_COMPLETE";
        public const string REFRESH_ACTIVITY_PROGRESS = "REFRESH_ACTIVITY_PROGRESS";
        public const string COMPLETE_ACTIVITY_MAP = "COMPLETE_ACTIVITY_MAP";
        public const string REFRESH_ACTIVITY_LIST_ENTRY = "REFRESH_ACTIVITY_LIST_ENTRY";
        public const string CHECK_ACTIVITY_OPEN_TIPS = "CHECK_ACTIVITY_OPEN_TIPS";
        public const string CHECK_ACTIVITY_END_TIPS = "CHECK_ACTIVITY_END_TIPS";
        public const string PLAY_ACTIVITY_RED_POINT_UPDATE = "PLAY_ACTIVITY_RED_POINT_UPDATE";
        public const string SHOW_ACTIVITY_LIST_TIPS = "SHOW_ACTIVITY_LIST_TIPS";
        public const string ACTIVITY_PREVIEW_CONFIG_UPDATE_SUCCESS = "ACTIVITY_PREVIEW_CONFIG_UPDATE_SUCCESS";
        public const string ACTIVITY_PREVIEW_END = "ACTIVITY_PREVIEW_END";
        public const string ACTIVITY_PREVIEW_CHECK_TIME = "ACTIVITY_PREVIEW_CHECK_TIME";
        public const string MAIN_STORY_ICON_ANIM = "MAIN_STORY_ICON_ANIM";
        /// <summary>
        /// This value is also the start of the three FINISH names that follow. They are four
        /// separate events under exact comparison, and a handler for this one does not receive the
        /// others by virtue of the shared prefix.
        /// </summary>
        public const string TASK_ENTITY_FIRE = "TASK_ENTITY_FIRE";
        public const string TASK_ENTITY_FIRE_MAIN_FINISH = "TASK_ENTITY_FIRE_MAIN_FINISH";
        public const string TASK_ENTITY_FIRE_ACTIVITY_FINISH = "TASK_ENTITY_FIRE_ACTIVITY_FINISH";
        public const string TASK_ENTITY_FIRE_STORY_FINISH = "TASK_ENTITY_FIRE_STORY_FINISH";
        /// <summary>
        /// The one event whose text differs from its constant's name: the value is ITEM_USE. Code
        /// or logs that look for the literal PROPS_USE will not find it, while PROPS_PAUSE,
        /// PROPS_RESUME and PROPS_DISPOSED do carry their own names.
        /// </summary>
        public const string PROPS_USE = "ITEM_USE";
        public const string PROPS_PAUSE = "PROPS_PAUSE";
        public const string PROPS_RESUME = "PROPS_RESUME";
        public const string PROPS_DISPOSED = "PROPS_DISPOSED";
        public const string LEVEL_END = "LEVEL_END";
        public const string INITIATIVE_PROPS_END = "INITIATIVE_PROPS_END";
        public const string PROPS_UNLOCK_EVENT = "PROPS_UNLOCK_EVENT";
        public const string GAME_BUY_PROPS_SUCCESS = "GAME_BUY_PROPS_SUCCESS";
        public const string ACTIVITY_STAGE_REWARD_FX = "ACTIVITY_STAGE_REWARD_FX";
        public const string ACTIVITY_GIFT_CLOSE = "ACTIVITY_GIFT_CLOSE";
        public const string GET_GIFT_FX = "GET_GIFT_FX";
        public const string HIDE_MISSION_PROGRESS = "HIDE_MISSION_PROGRESS";
        public const string GAME_VIEW_PLAY_PROPS_FX = "GAME_VIEW_PLAY_PROPS_FX";
        public const string BUFF_REMOVE = "BUFF_REMOVE";
        public const string MISSION_DATA_REFRESH = "MISSION_DATA_REFRESH";
        public const string VIEW_COIN_ADD = "VIEW_COIN_ADD";
        public const string VIEW_STAR_ADD = "VIEW_STAR_ADD";
        public const string MAIN_TASK_QUEUE_RESTART = "MAIN_TASK_QUEUE_RESTART";
        public const string AD_END = "AD_END";
        public const string REFRESH_BANNER = "REFRESH_BANNER";
        public const string SDK_AD_INIT_COMPLETE = "SDK_AD_INIT_COMPLETE";
    }

    /// <summary>
    /// Names and values for analytics, in mixed casing. The first run, down to ADS_3_MIN_OPEN, is
    /// lower case, the long middle run is upper case with one exception, and the last few are lower
    /// case again. The text therefore can't be derived from the constant's name by a rule such as
    /// ToLower: that would turn OPEN_UI into open_ui, a different string under a case-sensitive
    /// comparison.
    /// </summary>
    public static class Analytics
    {
        public const string REMOVE_ADS_CLICK = "remove_ads_click";
        public const string RESTORE_IAP_CLICK = "restore_iap_click";
        public const string SOUND_ON_CLICK = "sound_on_click";
        public const string SOUND_OFF_CLICK = "sound_off_click";
        public const string MUSIC_ON_CLICK = "music_on_click";
        public const string MUSIC_OFF_CLICK = "music_off_click";
        public const string VIBRATION_ON_CLICK = "vibration_on_click";
        public const string VIBRATION_OFF_CLICK = "vibration_off_click";
        public const string HELP_CLICK = "help_click";
        public const string CONTACT_US_CLICK = "contact_us_click";
        public const string ABOUT_GAME_CLICK = "about_game_click";
        public const string GAME_PATCH_TIPS_CLICK = "game_patch_tips_click";
        public const string HINT_USE_FROM = "hint_use_from";
        public const string ADS_3_MIN_OPEN = "ads_3_min_open";
        /// <summary>
        /// From here to PROP_BUFF_USE the value repeats the constant's name in upper case, with
        /// EVENTS_ASSET_ID as the exception. Changing the casing to match the lines above would
        /// split one measure into two names wherever the text is matched exactly.
        /// </summary>
        public const string GAME_RESOURCE_START_LOADING = "GAME_RESOURCE_START_LOADING";
        public const string START_GAME_BTN_CLICK = "START_GAME_BTN_CLICK";
        public const string START_GAME_AUTO_NEW_PLAYER = "START_GAME_AUTO_NEW_PLAYER";
        public const string CONTINUE_GAME_BTN_CLICK = "CONTINUE_GAME_BTN_CLICK";
        public const string BACK_TO_MAIN_BTN_CLICK = "BACK_TO_MAIN_BTN_CLICK";
        public const string VIEW_BTN_CLICK = "VIEW_BTN_CLICK";
        public const string REPLAY_BTN_CLICK = "REPLAY_BTN_CLICK";
        public const string HISTORY_OPEN_LEVEL = "HISTORY_OPEN_LEVEL";
        public const string WIN_BTN_CONTINUE_CLICK = "WIN_BTN_CONTINUE_CLICK";
        public const string WIN_BTN_MAIN_CLICK = "WIN_BTN_MAIN_CLICK";
        public const string PUZZLE_BTN_BACK_CLICK = "PUZZLE_BTN_BACK_CLICK";
        public const string GAME_START_OPEN = "GAME_START_OPEN";
        public const string GAME_START_CONFIG_LOAD_START = "GAME_START_CONFIG_LOAD_START";
        public const string GAME_START_CONFIG_LOAD_FINISH = "GAME_START_CONFIG_LOAD_FINISH";
        public const string GAME_START_ENTER_MAINVIEW = "GAME_START_ENTER_MAINVIEW";
        public const string APP_SWITCH_BACKGROUND = "APP_SWITCH_BACKGROUND";
        public const string APP_SWITCH_FOREGROUND = "APP_SWITCH_FOREGROUND";
        public const string OPEN_UI = "OPEN_UI";
        public const string CLOSE_UI = "CLOSE_UI";
        public const string FIRST_ENTER_STORY = "FIRST_ENTER_STORY";
        public const string UNLOCKED_STORY_COUNT = "UNLOCKED_STORY_COUNT";
        public const string FIRST_ENTER_ACTIVITY = "FIRST_ENTER_ACTIVITY";
        /// <summary>
        /// Lower case amid upper-case neighbours, and the value has the letters of "events" in a
        /// different order from the constant's name. Queries on the recorded data need the value as
        /// written here, not the name.
        /// </summary>
        public const string EVENTS_ASSET_ID = "evnets_asset_id";
        public const string DISPLAY_STORY_ID = "DISPLAY_STORY_ID";
        public const string D_R_L = "D_R_L";
        public const string IS_EXCEPTION_EXIT = "IS_EXCEPTION_EXIT";
        public const string UIMAINVIEW_STEP_COIN_ANIM = "UIMAINVIEW_STEP_COIN_ANIM";
        public const string UIMAINVIEW_STEP_STAR_ANIM = "UIMAINVIEW_STEP_STAR_ANIM";
        public const string UIMAINVIEW_STEP_THUM_ANIM = "UIMAINVIEW_STEP_THUM_ANIM";
        public const string UIMAINVIEW_STEP_STORY_THUM_ANIM = "UIMAINVIEW_STEP_STORY_THUM_ANIM";
        public const string UIMAINVIEW_STEP_ONTASK = "UIMAINVIEW_STEP_ONTASK";
        public const string UIMAINVIEW_STEP_ONREFRESH = "UIMAINVIEW_STEP_ONREFRESH";
        public const string UIMAINVIEW_STEP_ONREFRESH_END = "UIMAINVIEW_STEP_ONREFRESH_END";
        public const string UIMAINVIEW_STEP_ONTASK_END = "UIMAINVIEW_STEP_ONTASK_END";
        public const string UIMAINVIEW_STEP_ONBEFOR_END = "UIMAINVIEW_STEP_ONBEFOR_END";
        public const string CLICK_REWARD_CLAIM = "CLICK_REWARD_CLAIM";
        public const string LEVEL_START_POPUP_SHOW = "LEVEL_START_POPUP_SHOW";
        public const string LEVEL_START_POPUP_CLICK_PLAY = "LEVEL_START_POPUP_CLICK_PLAY";
        public const string LEVEL_THUMBNAIL_SLIDE = "LEVEL_THUMBNAIL_SLIDE";
        public const string WEEKLY_TASK_INTRO_SHOW = "WEEKLY_TASK_INTRO_SHOW";
        public const string WEEKLY_TASK_INTRO_PLAY = "WEEKLY_TASK_INTRO_PLAY";
        public const string WEEKLY_TASK_DETAILS_SHOW = "WEEKLY_TASK_DETAILS_SHOW";
        public const string MAIN_BAR_CLICK = "MAIN_BAR_CLICK";
        public const string WEEKLY_TASK_PUZZLE_SOURCE = "WEEKLY_TASK_PUZZLE_SOURCE";
        public const string MAIN_VIEW_SHOW_LEVEL_COUNT = "MAIN_VIEW_SHOW_LEVEL_COUNT";
        public const string WEEKLY_TASK_ITEM_START = "WEEKLY_TASK_ITEM_START";
        public const string WEEKLY_TASK_ITEM_COMPLETE = "WEEKLY_TASK_ITEM_COMPLETE";
        public const string PROP_BUFF_USE = "PROP_BUFF_USE";
        public const string IS_VPN_USER = "is_vpn_user";
        public const string PropertyStars = "stars";
        public const string AD_STRATEGY_NAME = "ad_strategy_name";
        /// <summary>
        /// Three alternative words for how a level ended. They are bare values such as "success",
        /// not full names like the entries above, so they mean little unless sent along with
        /// something that says what ended.
        /// </summary>
        public const string EventLevelEndSuccess = "success";
        public const string EventLevelEndFail = "fail";
        public const string EventLevelEndExit = "exit";
    }

    /// <summary>
    /// Action names, apart from the event names above even where they look alike:
    /// Event.MAIN_STORY_ICON_ANIM lacks the ACTION_ prefix that its counterpart here has, so one
    /// can't stand in for the other. Inside GameDefine the bare name Task means this class, so an
    /// async member added there would have to write System.Threading.Tasks.Task in full.
    /// </summary>
    public static class Task
    {
        public const string ACTION_MAIN_STORY_ICON_ANIM = "ACTION_MAIN_STORY_ICON_ANIM";
        /// <summary>
        /// MAIN occurs twice in this name and value, as in the star, coin and updated entries.
        /// Dropping one as a duplicate would change the text that is matched.
        /// </summary>
        public const string ACTION_MAIN_MAIN_THUMBNAIL_ANIM = "ACTION_MAIN_MAIN_THUMBNAIL_ANIM";
        public const string ACTION_MAIN_MAIN_STAR_ANIM = "ACTION_MAIN_MAIN_STAR_ANIM";
        public const string ACTION_MAIN_MAIN_COIN_ANIM = "ACTION_MAIN_MAIN_COIN_ANIM";
        public const string ACTION_MAIN_STORY_UPDATED = "ACTION_MAIN_STORY_UPDATED";
        public const string ACTION_MAIN_ACTIVITY_START = "ACTION_MAIN_ACTIVITY_START";
        public const string ACTION_MAIN_ACTIVITY_WILL_END = "ACTION_MAIN_ACTIVITY_WILL_END";
        public const string ACTION_MAIN_ACTIVITY_END = "ACTION_MAIN_ACTIVITY_END";
        public const string ACTION_MAIN_WELCOME_BACK = "ACTION_MAIN_WELCOME_BACK";
        public const string ACTION_MAIN_ACTIVITY_UNLOCK = "ACTION_MAIN_ACTIVITY_UNLOCK";
        public const string ACTION_MAIN_STORY_UNLOCK = "ACTION_MAIN_STORY_UNLOCK";
        public const string ACTION_MAIN_MAIN_UPDATED = "ACTION_MAIN_MAIN_UPDATED";
        public const string ACTION_MISSION_ANIM = "ACTION_MISSION_ANIM";
        public const string ACTION_MAIN_STORY_COMPLETE = "ACTION_MAIN_STORY_COMPLETE";
        public const string ACTION_MAIN_STORY_WELCOME = "ACTION_MAIN_STORY_WELCOME";
        public const string ACTION_MAIN_STORY_UNLOCK_NEXT = "ACTION_MAIN_STORY_UNLOCK_NEXT";
        public const string ACTION_ACTIVITY_PUZZLE_ANIM = "ACTION_ACTIVITY_PUZZLE_ANIM";
        public const string ACTION_ACTIVITY_STAGE_REWARD = "ACTION_ACTIVITY_STAGE_REWARD";
        public const string ACTION_ACTIVITY_GUIDE = "ACTION_ACTIVITY_GUIDE";
        public const string ACTION_ACTIVITY_ROAM = "ACTION_ACTIVITY_ROAM";
        public const string ACTION_ACTIVITY_WELCOME = "ACTION_ACTIVITY_WELCOME";
        public const string ACTION_MISSION_INTRO = "ACTION_MISSION_INTRO";
    }

    /// <summary>
    /// Sizes and timings, not the Game component that GameBootstrap adds to the root object.
    /// Outside GameDefine this class is reached as GameDefine.Game, so the two do not collide
    /// there; inside, the component needs its full name.
    /// </summary>
    public static class Game
    {
        /// <summary>
        /// The largest and smallest sizes have different proportions: 260 by 148 is about 1.76 to
        /// 1, while 150 by 74 is about 2.03 to 1. One scale factor can't lead from one to the
        /// other: 150 / 260 is about 0.58, which would turn the height of 148 into about 85 instead
        /// of 74. Width and height have to be limited separately.
        /// </summary>
        public static readonly Vector2 PATCH_SIZE_MAX = new(260, 148);
        public static readonly Vector2 PATCH_SIZE_MIN = new(150, 74);
        public const int PATCH_SPAN = 34;
        public const int PATCH_PADDING = 20;
        public const float ANIMATION_DURATION = 0.5f;
        /// <summary>
        /// Midnight with Kind Unspecified, since no kind is passed. Subtracting it from another
        /// DateTime ignores the kinds and applies no time zone: noon on the same day gives 0 whole
        /// Days, the next midnight gives 1, and an earlier moment gives a negative span.
        /// ToUniversalTime would treat it as local time and could shift the day.
        /// </summary>
        public static readonly DateTime DAILY_FIRST_TIME = new(2023, 1, 1);
    }

    /// <summary>
    /// The value is in Pascal case with no underscore, unlike the event and analytics texts, so it
    /// equals neither REMOVED_ADS nor remove_ads_click.
    /// </summary>
    public static class IAP
    {
        public const string REMOVE_ADS = "RemoveAds";
    }

    /// <summary>
    /// ADDRESS keeps no copy: get and set both go to Game.Settings.SupportMail, so a change made on
    /// either side is seen on the other. The full name PuzzleGame.App.Game is needed because a bare
    /// Game would bind to the nested class above, which has no Settings.
    /// </summary>
    public static class Mail
    {
        public const string TITLE = "Orvenna - ContactUs";

        /// <summary>The support address, from the build settings; empty until the deployment sets it.</summary>
        public static string ADDRESS { get => PuzzleGame.App.Game.Settings.SupportMail; set => PuzzleGame.App.Game.Settings.SupportMail = value; }
    }

    /// <summary>
    /// Text ids, in a different number range from the integer ids in Item. Hint is "1001" here and
    /// 10003 there, magic "1002" and 10004, regroup "1003" and 10005. Parsing the text therefore
    /// does not give the item id; int.Parse(HINT_ID) is 1001, which matches no item. Convert by
    /// name.
    /// </summary>
    public static class Props
    {
        public const string HINT_ID = "1001";
        public const string MAGIC_ID = "1002";
        public const string REGROUP_ID = "1003";
    }

    /// <summary>
    /// Integer ids running from 10001 to 10010 without gaps or repeats. Being const, they can be
    /// used as switch labels, where a duplicate value would be a compile error. A new item needs a
    /// number not yet taken.
    /// </summary>
    public static class Item
    {
        public const int COIN = 10001;
        public const int STAR = 10002;
        public const int HINT = 10003;
        public const int MAGIC = 10004;
        public const int REGROUP = 10005;
        public const int PUZZLE = 10006;
        public const int DOUBLE = 10007;
        /// <summary>
        /// The three chests are consecutive, so CHEST1 + 2 equals CHEST3. Keep them in one run if
        /// code steps from one chest to the next by adding to the id.
        /// </summary>
        public const int CHEST1 = 10008;
        public const int CHEST2 = 10009;
        public const int CHEST3 = 10010;
    }
}
