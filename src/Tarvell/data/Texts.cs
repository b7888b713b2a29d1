/*
 * Gathers fixed English wording as compile-time constants, so there is no state, no loading step
 * and no order of calls. General messages sit directly in the outer class, while nested classes
 * group button labels, titles, profile labels, privacy dialogs and help pages. The compiler copies
 * a const into the code that uses it, so another assembly shows a changed text only after it is
 * rebuilt. Line breaks are part of the strings, and the display must honour them for the
 * paragraphs to appear.
 */
namespace Tarvell.Data;

/// <summary>Player-facing texts shared by several screens. "xxx" is replaced with a number by the screen.</summary>
public static class Texts
{
    /// <summary>
    /// Keep the xxx marker intact when rewording: a replace that finds no marker leaves the text as
    /// it is and the number is lost. With a limit of 3 it reads "Minimum 3 characters".
    /// </summary>
    public const string inputDlgMinSizeErrorMsg = "Minimum xxx characters";
    /// <summary>
    /// Worded for a name, where the minimum message is neutral; with a limit of 20 it reads "Name
    /// should not have more than 20 characters".
    /// </summary>
    public const string inputDlgMaxSizeErrorMsg = "Name should not have more than xxx characters";
    public const string inputDlgInvalidErrorMsg = "This value is invalid";
    public const string welcome = "Welcome";
    public const string welcomeBack = "Welcome back";
    public const string lbFbLoginMsg = "Login with Facebook to see your Friend's Leaderboard.";
    /// <summary>
    /// Blames the server and asks for a wait, whereas noInternetMsg sends the player to check the
    /// connection, so the choice depends on which side failed.
    /// </summary>
    public const string serverBusyMsg = "Server is Busy at the Moment :(\n Please, try after a few Minutes.";
    public const string noInternetMsg = "There Seems to be a Connectivity Issue.\nPlease, check your Internet Connection and try again.";
    public const string fbLoginTitle = "FACEBOOK LOGIN";
    public const string fbLoginFailTitle = "FACEBOOK LOGIN FAILED";
    public const string fbLoginFailMsg = "Oops! Something went wrong :( \n Please, try again.";
    public const string errorTitle = "ERROR";
    public const string loaderTitle = "LOADING...";
    public const string shareTextStart = "Checkout my new Best Score.";
    /// <summary>
    /// Ends in a line break so that whatever is appended starts on its own line; the words "Below
    /// Link" hold only if the link comes after this text.
    /// </summary>
    public const string shareTextGame = "My New Best Game. Install from Below Link & Lets Play Free NOW!\n";
    /// <summary>
    /// Opens with two line breaks, which leave one empty line after preceding text that does not
    /// itself end in a break.
    /// </summary>
    public const string shareTextEnd = "\n\nDownload Tarvell now. Available on AppStore and PlayStore.";
    public const string shareTextTitleGame = "My New Best Score";
    /// <summary>
    /// PolicyContents has its own noDataTitle, and inside that class the short name means that one,
    /// "NO GAME DATA FOUND", instead of this general "INFO".
    /// </summary>
    public const string noDataTitle = "INFO";
    public const string noData = "No Data available.";

    /// <summary>Countries whose players get the privacy actions; comma-separated.</summary>
    public const string euCountriesList = "Pakistan,Austria,Belgium,Bulgaria,Croatia,Cyprus,Czech Republic,Denmark,Estonia,Finland,France,Germany,Greece,Hungary,Ireland,Italy,Latvia,Lithuania,Luxembourg,Malta,Netherlands,Poland,Portugal,Romania,Slovak Republic,Slovenia,Spain,Sweden,United Kingdom";

    /// <summary>
    /// PolicyContents defines its own button labels, so changing ok or cancel here leaves the
    /// privacy dialogs as they are.
    /// </summary>
    public static class ButtonsTexts
    {
        public const string save = "Save";
        public const string ok = "Ok";
        public const string cancel = "Cancel";
        public const string yes = "Yes";
        public const string no = "No";
        public const string exit = "Exit";
        public const string help = "Help";
        public const string invite = "Invite";
        public const string fbLogin = "Facebook Login";
        public const string fbLogout = "Logout from FB";
        public const string retry = "Retry";
        public const string reset = "Reset";
        public const string play = "Play";
        public const string leaderboard = "Leaderboard";
        public const string share = "Share";
        /// <summary>
        /// Second wording of the fbLogin action; a change to how the network is named has to reach
        /// both, and fbLogout as well.
        /// </summary>
        public const string loginWithFB = "Login with FB";
    }

    /// <summary>
    /// Values are stored in capitals, so the look does not depend on the display converting case.
    /// </summary>
    public static class TitlesTexts
    {
        public const string helpTitle = "HELP";
        public const string welcomeTitle = "WELCOME";
        public const string noLevelTitle = "NO LEVEL";
    }

    /// <summary>
    /// Labels only, with no marker inside: a rank or a count has to be shown beside the text, not
    /// replaced into it.
    /// </summary>
    public static class ProfileTexts
    {
        public const string title = "PROFILE";
        public const string rank = "Rank";
        public const string league = "League";
        public const string playerStats = "Player Stats";
        public const string freePlay = "Free Play";
        public const string levelsCompleted = "Levels Completed";
        public const string stagesCompleted = "Stages Completed";
        public const string friends = "Friends";
        public const string challengesPlayed = "Challenges Played";
        public const string challengesWon = "Challenges Won";
        public const string daily = "Daily";
        public const string rookie = "Rookie";
        public const string intern = "Intern";
        public const string pro = "Pro";
        public const string master = "Master";
        public const string name = "Name";
        public const string enterName = "Enter Name";
    }

    /// <summary>The privacy-data actions of the settings screen.</summary>
    public static class PolicyContents
    {
        public const string newPolicyTitle = "Privacy Info";
        public const string requestTitle = "Request Your Data";
        public const string deleteTitle = "Delete Your Data";
        public const string hideTitle = "Hide Your Data";
        public const string consentTurnOFFTitle = "Turn Off Consent";
        public const string consentTurnONTitle = "Turn On Consent";
        public const string consentStatusTitle = "Consent Status";
        public const string showTitle = "Show Your Data";
        public const string noDataTitle = "NO GAME DATA FOUND";
        /// <summary>
        /// Promises an answer by email within 7 working days, so the wording must change together
        /// with the process that answers requests. It asks the player to confirm and also to send
        /// an email, for which requestMailSubject and requestMailText supply the wording.
        /// </summary>
        public const string requestInfoText = "You will receive your Game User Data that has been stored on our servers via email.\nYour Game Data will be emailed to you within 7 working days.\nPlease confirm and email us if you want to request your data.";
        /// <summary>
        /// Warns first and asks last because the text describes a permanent step. noDataText
        /// repeats the reinstall condition for the time after deletion, so keep the two in step.
        /// </summary>
        public const string deleteInfoText = "BEWARE! This will permanently delete all your game data from the game and its servers.\nYou will not be able to play the game, until you reinstall it. \nPlease, confirm if you want to delete your data permanently.";
        /// <summary>
        /// Hiding also takes away the player's own view of the scores, and showInfoText promises
        /// exactly that view back; edit them as a pair.
        /// </summary>
        public const string hideInfoText = "Your Profile visibility will be hidden from all the game users.\nNeither you nor anyone else will be able to view your scores in game leaderboards.\nPlease, confirm if you want to hide your data.";
        public const string showInfoText = "Your Profile will be visible to all users in game Leaderboards.\nYou will also be able to view your scores in game leaderboards now.\nPlease, confirm if you want to show your data.";
        /// <summary>
        /// Sends the player to the profile and its privacy button, so moving that button makes this
        /// text wrong.
        /// </summary>
        public const string newPolicyText = "We have updated our privacy policy to be consistent with data protection laws.\nWe believe firmly that you should always know what data we collect and have complete control over it.\nTherefore, you may read the updated privacy policy, view, hide, request or delete your game data by going to the profile and tapping the privacy button.\nThank You!";
        public const string noDataText = "Your game data has been deleted permanently as per your request.\nIn order to play the game again, please un-install and re-install the game.\nThank You.";
        /// <summary>
        /// Each action has its own button constant even where the values are equal, so one dialog
        /// can be relabelled without touching the others.
        /// </summary>
        public const string requestYesBtn = "Confirm";
        public const string deleteYesBtn = "Confirm";
        public const string hideYesBtn = "Confirm";
        public const string consentStatusTurnONBtn = "Confirm";
        public const string consentStatusTurnOFFBtn = "Confirm";
        public const string showYesBtn = "Confirm";
        public const string newPolicyBtn = "OK";
        public const string requestNoBtn = "Cancel";
        public const string deleteNoBtn = "Cancel";
        public const string hideNoBtn = "Cancel";
        public const string showNoBtn = "Cancel";
        public const string requestMailSubject = "Request for Tarvell Game Data";
        public const string requestMailText = "Kindly, E-mail me my game data.";
        public const string hideSuccessText = "Visibility disabled!\n\nYour Profile and Game Data are No longer visible to anyone now!\nYour Name will No longer appear in leaderboards.";
        public const string showSuccessText = "Visibility enabled!\n\nYour Profile and Game Data are visible to everyone in the game now.\nYour Name will be visible in leaderboards now.";
        public const string consetONSuccessText = "Consent settings turned ON Successfully. You can Turn ON/OFF this feature any time from your settings.";
        public const string consetOFFSuccessText = "Consent settings turned OFF Successfully. You can Turn ON/OFF this feature any time from your settings.";
        public const string consentTurnONInfoText = "Any Data shared with 3rd party (such as an ad quality controller or an advertiser) is to ensure you receive high quality content that is relevant to you.";
        /// <summary>
        /// Starts with the same data-sharing sentence as consentTurnONInfoText, then adds the
        /// question and the note that the number of advertisements stays the same. A change to the
        /// shared sentence belongs in both.
        /// </summary>
        public const string consentTurnOFFInfoText = "Any Data shared with 3rd party (such as an ad quality controller or an advertiser) is to ensure you receive high quality content that is relevant to you. Do you realy want to turn it OFF?\nNote: Consent status does not affect the number of advertisements you will see, only content.\nThank You.";
    }

    /// <summary>
    /// Help topics come as a title and a body. Each body is one string whose line breaks separate
    /// the entries, so an added entry needs its own break.
    /// </summary>
    public static class HelpContents
    {
        public const string scoringTitleText = "SCORING";
        /// <summary>
        /// Each step down the list multiplies by 1000: 5M means 5 x 10^6 = 5,000,000, and 5Qu means
        /// 5 x 10^18. Q and Qu share a first letter, as do S and Se, so a suffix is told apart only
        /// by its whole text.
        /// </summary>
        public const string scoringInfoText = "K: Thousands: This means that user's score in time of thousands. (10^3).\nM: Millions: This means that user's score in time of millions. (10^6).\nB: Billions: This means that user's score in time of billions. (10^9).\nT: Trillions: This means that user's score in time of trillions. (10^12).\nQ: Quadrillion: This means that user's score in time of quadrillion. (10^15).\nQu: Quintillion: This means that user's score in time of quintillion. (10^18).\nS: Sextillion: This means that user's score in time of sextillion.(10^21).\nSe: Septillion: This means that user's score in time of septillion.(10^24).";
        public const string powerupsTitleText = "POWERUPS";
        /// <summary>
        /// Tells the player that undo is refused after a move that merged two numbers, so a change
        /// to that rule needs a change here.
        /// </summary>
        public const string powerupsInfoText = "Hammer: Hammer powerup allows you to destroy any block in the game so the rest of blocks can move up.\nSwap: Swap powerup allows you to swap any 2 blocks in the game so you can merge two same numbered blocks which are far apart.\nUndo: Undo powerup allows you to undo the last block you placed.\nNote: The undo powerup cannot be used if you have merged two numbers in the last move.";
        public const string playTitleText = "HOW TO PLAY";
        /// <summary>
        /// In powers of two, the example 2 + 2 goes from 2^1 to 2^2 = 4, one step up, while three
        /// 2s gain an extra 2 and reach 2^3 = 8, two steps up. Keep these numbers in line with the
        /// merge rule.
        /// </summary>
        public const string playInfoText = "- Tap screen to place blocks.\n- Hit 1 or more same number blocks to merge them into a higher numbered block.\n- The same number block can be merged in a line or by adjacent same number blocks as well.\n- If you merge 3 or more same numbered blocks, you will get an even higher numbered block. E.g. Merging 2 + 2 = 4, but when you merge 2 + 2 + 2, you get one extra 2 & it becomes: 2 + 2 + 2 + (Extra 2) = 8\n- The goal is to create the highest number possible which is infinity.";
    }
}
