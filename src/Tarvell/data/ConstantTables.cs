/*
 * Holds the fixed numbers and names that other code compares, stores and sends, such as the login
 * type in a request form or the flag a sign-out writes to preferences. Apart from the haptic enum
 * they are plain int and string constants, so the compiler does not notice a value taken from the
 * wrong class. Numbers repeat between classes: 10 is COINS, STAGE, GLOBAL or All depending on
 * where it is read.
 */
namespace Tarvell.Data;

/// <summary>Integer flags of records, preferences and callbacks.</summary>
public static class Status
{
    /// <summary>
    /// CleanLocalDataBaseOnFBLogout stores this under PrivacyDone after its wipe.
    /// </summary>
    public const int YES = 100;
    public const int UNLIMITED = 99;
    /// <summary>
    /// An int that was never set holds 0, which is neither YES nor NO. The SQL in cleanUpDB writes
    /// -100 as a literal, so a change here would not reach it.
    /// </summary>
    public const int NO = -100;
}

public static class LoginTypes
{
    /// <summary>
    /// RequestForm sends this as the login type when there is no profile or its loginType is null.
    /// </summary>
    public const string Non = "NA";
    public const string Facebook = "FB";
    public const string Apple = "APPLE";
    public const string Google = "GOOGLE";
}

public static class PowerUpTypes
{
    /// <summary>
    /// Equals the default of an int, so an unset power-up type reads as none.
    /// </summary>
    public const int NON = 0;
    public const int HAMMER = 100;
    public const int SWAP = 200;
    public const int UNDO = 300;
    public const int BOMB = 400;
    public const int BLOCK_2X = 500;
    public const int MISSILE = 600;
}

public static class GiftStatus
{
    public const int GIFT_REQUEST_SENT = 200;
    public const int GIFT_REQUEST_ACCEPTED = 900;
    public const int GIFT_SENT = 210;
    public const int GIFT_REC = 910;
}

public static class GiftTypes
{
    /// <summary>
    /// This and GIFT_SENT carry the same numbers as in GiftStatus, so the two classes must change
    /// together for comparisons across them to hold.
    /// </summary>
    public const int GIFT_REQUEST_SENT = 200;
    public const int GIFT_SENT = 210;
    public const int GIFT_INBOX = 200210;
}

public static class IAPProductType
{
    /// <summary>
    /// An unset int reads as this type, not as "no product".
    /// </summary>
    public const int VIDEOAD = 0;
    public const int COINS = 10;
    public const int PAUSES = 20;
    public const int ADFREE = 30;
    /// <summary>
    /// The timed variants have numbers of their own: a test for ADFREE (30) alone does not match
    /// 31, 32 or 33.
    /// </summary>
    public const int ADFREE_1_MONTH = 31;
    public const int ADFREE_6_MONTH = 32;
    public const int ADFREE_12_MONTH = 33;
    public const int UNLIMITED = 99;
}

/// <summary>The names of the places where an ad is shown.</summary>
public static class AdPlacements
{
    public const string HomeScreen = "Home";
    public const string PausedScreen = "PausedScreen";
    public const string OnAdBreak = "AdBreak";
    public const string ReturnFromBG = "BG";
    public const string OnGameOver = "GameOver";
    public const string OnGameReset = "GameReset";
    public const string NewBlockOpen = "NewBlockOpen";
    public const string GameScreen = "GameScreen";
    public const string Shop = "Shop";
    public const string BlockSelection = "BlockSelection";
    public const string Wheel = "Wheel";
    public const string DailyReward = "DR";
    /// <summary>
    /// The text differs from ABTests.BlockDoubleUp, which is spelled out in full, so the two are
    /// not interchangeable.
    /// </summary>
    public const string BlockDoubleUp = "BlockDU";
    public const string OnGameOverPU = "OnGameOverPU";
}

public static class RewardTypes
{
    public const int STAGE = 10;
    public const int FBLOGIN = 20;
    public const int DAILYCHALLENGE = 30;
    public const int VIDEOAD = 40;
    public const int VIDEOADDAILYREWARD = 41;
    public const int TOURNAMENT = 50;
    public const int SHARE = 60;
}

public static class LeaderBoardTypes
{
    public const int GROUP = 5;
    public const int GLOBAL = 10;
    public const int FRIENDS = 20;
    public const int WEEKLY = 50;
    public const int MONTHLY = 60;
    public const int COUNTRY = 70;
    /// <summary>
    /// Each relative number is 100 times its plain one: GROUP 5 gives 500, GLOBAL 10 gives 1000,
    /// COUNTRY 70 gives 7000.
    /// </summary>
    public const int RELATIVE_GROUP = 500;
    public const int RELATIVE_GLOBAL = 1000;
    public const int RELATIVE_COUNTRY = 7000;
}

public static class DailyQuestTypes
{
    public const int All = 10;
    public const int Merge = 20;
    public const int Block = 30;
    /// <summary>
    /// Quest numbers are not power-up numbers: a hammer is 40 here but 100 in PowerUpTypes, so
    /// going from one to the other needs a mapping.
    /// </summary>
    public const int Hammer = 40;
    public const int Swap = 50;
    public const int Undo = 60;
    public const int Video = 70;
    public const int powerup = 80;
}

public static class DailyQuestStatus
{
    /// <summary>
    /// A fresh int field already means in progress.
    /// </summary>
    public const int InProgress = 0;
    public const int Completed = 100;
    public const int Collected = 150;
    /// <summary>
    /// The one negative state, so a check for Completed or higher (100, 150) leaves it out.
    /// </summary>
    public const int Disable = -100;
}

public static class PopUpType
{
    public const string PUSH_POPUP = "PUSH_POPUP";
    public const string INFO_POPUP = "INFO_POPUP";
    /// <summary>
    /// The texts put POPUP sometimes first and sometimes last, so they cannot be worked out from
    /// the constant names.
    /// </summary>
    public const string FB_LOGIN = "FB_LOGIN_POPUP";
    public const string APP_REVIEW = "POPUP_APP_REVIEW";
    public const string SHARE = "POPUP_SHARE";
    public const string ADFREE = "POPUP_AdFree";
}

public static class InAppNotificationTypes
{
    public const string RankImproved = "RankImproved";
    public const string LeagueImproved = "LeagueImproved";
    public const string PushNotification = "PushNotification";
}

/// <summary>Names of the A/B tests.</summary>
public static class ABTests
{
    public const string MergeAnim = "MergeAnim";
    public const string BlockDoubleUp = "BlockDoubleUp";
    public const string PUPriceChange = "PUPriceChange";
    public const string BlockTextChange = "BlockTextChange";
    public const string BlocksProb = "BlocksProb";
}

public static class SpecialOfferType
{
    /// <summary>
    /// 10 here but 30 in IAPProductType, where 10 means COINS.
    /// </summary>
    public const int ADFREE = 10;
    public const int Currency = 20;
}

public static class LevelCompleteAdvertTypes
{
    /// <summary>
    /// Numbering starts at 1, so an unset 0 matches none of these.
    /// </summary>
    public const int ADS = 1;
    public const int INVITE = 2;
    public const int LOGIN = 3;
    public const int REVIEW = 4;
    public const int FBLIKE = 5;
    public const int INFO = 6;
    public const int ACTION = 7;
}

/// <summary>Names of the places the application core's scene hook knows.</summary>
public static class SceneTypes
{
    public const string HOME = "HOME";
    public const string LEVEL_BROWSER = "LEVEL_BROWSER";
    public const string FRIEND_CHALLENGE = "FRIEND_CHALLENGE";
    public const string DAILY_CHALLENGE = "DAILY_CHALLENGE";
    public const string GAME_PACKS = "GAME_PACKS";
    public const string USER_PROFILE = "USER_PROFILE";
    public const string FRIEND_PROFILE = "FRIEND_PROFILE";
    public const string INBOX = "INBOX";
    public const string SETTINGS = "SETTINGS";
    public const string SHOP = "SHOP";
    public const string MORE_GAMES = "MORE_GAMES";
    public const string STAGE_LEADERBOARD = "STAGE_LEADERBOARD";
    public const string LEVEL_LEADERBOARD = "LEVEL_LEADERBOARD";
    public const string DAILY_CHALLENGE_LEADERBOARD = "DAILY_CHALLENGE_LEADERBOARD";
    public const string FRIEND_CHALLENGE_LEADERBOARD = "FRIEND_CHALLENGE_LEADERBOARD";
    public const string SPLASH = "SPLASH";
    public const string FRIEND_STANDINGS = "FRIEND_STANDINGS";
    public const string GIFTS_INBOX = "GIFTS_INBOX";
    public const string GIFTS_SEND = "GIFTS_SEND";
    public const string GIFTS_REQUEST = "GIFTS_REQUEST";
    public const string DAILY_REWARD = "DAILY_REWARD";
    public const string ABOUT = "ABOUT";
    public const string WEEKLY_LEADERBOARD = "WEEKLY_LEADERBOARD";
    public const string LAST_WEEK_LEADERBOARD = "LAST_WEEK_LEADERBOARD";
    public const string DAILY_LEADERBOARD = "DAILY_LEADERBOARD";
    public const string GAME_UI = "GAME_UI";
    public const string TOURNAMENT = "TOURNAMENT";
    /// <summary>
    /// The text is not the constant's name, unlike the other scenes here; search logs or stored
    /// values for "GAME_COMPLETED".
    /// </summary>
    public const string STAGE_COMPLETED = "GAME_COMPLETED";
    public const string GAME_END = "GAME_END";
}

/// <summary>The vibration patterns the game asks the haptics service for.</summary>
public enum HapticTypes
{
    /// <summary>
    /// Members count up from 0 in the order written, so this is the default value and None is 7.
    /// Inserting a member in between shifts the numbers after it.
    /// </summary>
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Selection,
    Success,
    Warning,
    Failure,
    /// <summary>No haptic at all (a developer's choice).</summary>
    None,
}
