/*
 * Carries out the privacy requests and the game reset of the settings screen, each behind a yes/no
 * dialog. A confirmed request shows a loader and locks the stack through BeginWait, and EndWait
 * unlocks it before the result is shown. Deletion waits for the server's answer or a time-out,
 * whichever comes first, and tells its tries apart by number. Hide, show and consent decide after
 * a fixed wait instead. The captions of the hide and consent rows double as the state that picks
 * the next question.
 */
using Tarvell.App;
using Tarvell.Data;
using Tarvell.Data.Backend;
using P = Tarvell.Data.Texts.PolicyContents;

namespace Tarvell.Screens;

public sealed partial class Settings
{
    /// <summary>
    /// Number of the newest delete try. Each try's callbacks carry their own number, so a late one
    /// can be told from the current one.
    /// </summary>
    private int _deleteAttempt;

    /// <summary>
    /// The three arrays match by index: entry 0 is yes and runs onYes, entry 1 is no and has no
    /// action of its own. Without a screen stack nothing is asked.
    /// </summary>
    private static void Ask(string title, string message, (string Text, ButtonColor Colour) yes, (string Text, ButtonColor Colour) no, Action onYes) =>
        ScreensManager.instance?.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData
        {
            title = title,
            message = message,
            buttonTexts = new[] { yes.Text, no.Text },
            buttonColors = new[] { yes.Colour, no.Colour },
            buttonCallbacks = new Action?[] { onYes, null },
        });

    private static void Tell(string title, string message) =>
        ScreensManager.instance?.pushScreen(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData
        {
            title = title,
            message = message,
            buttonTexts = new[] { Texts.ButtonsTexts.ok },
            buttonColors = new[] { ButtonColor.Green },
            buttonCallbacks = new Action?[] { null },
        });

    /// <summary>
    /// Looked up at each use, because timers and server answers arrive later, when the stack may be
    /// gone; callers therefore allow for null.
    /// </summary>
    private static ScreensManager? Stack => ScreensManager.instance;

    private void AskRequest() =>
        Ask(P.requestTitle, P.requestInfoText, (P.requestYesBtn, ButtonColor.Red), (P.requestNoBtn, ButtonColor.Green), OpenRequestMail);

    private void AskDelete() =>
        Ask(P.deleteTitle, P.deleteInfoText, (P.deleteYesBtn, ButtonColor.Red), (P.deleteNoBtn, ButtonColor.Green), StartDelete);

    private void AskHideOrShow()
    {
        // The caption is the state: the hide title means the player is visible now, so yes sends
        // 100 and the caption turns to the show title. Any other text sends -100 and turns it
        // back.
        if (btnHideText.Text == P.hideTitle)
            Ask(P.hideTitle, P.hideInfoText, (P.hideYesBtn, ButtonColor.Red), (P.hideNoBtn, ButtonColor.Green),
                () => RunPrivacyChange(100, true, P.showTitle, P.hideTitle, P.hideSuccessText));
        else
            Ask(P.showTitle, P.showInfoText, (P.showYesBtn, ButtonColor.Green), (P.hideNoBtn, ButtonColor.Red),
                () => RunPrivacyChange(-100, true, P.hideTitle, P.showTitle, P.showSuccessText));
    }

    private void AskConsent()
    {
        if (btnConsentText.Text == P.consentTurnONTitle)
            Ask(P.consentTurnONTitle, P.consentTurnONInfoText, (P.consentStatusTurnONBtn, ButtonColor.Green), (P.hideNoBtn, ButtonColor.Red),
                () => RunPrivacyChange(100, false, P.consentTurnOFFTitle, P.consentTurnONTitle, P.consetONSuccessText));
        else
            Ask(P.consentTurnOFFTitle, P.consentTurnOFFInfoText, (P.consentStatusTurnOFFBtn, ButtonColor.Red), (P.hideNoBtn, ButtonColor.Green),
                () => RunPrivacyChange(-100, false, P.consentTurnONTitle, P.consentTurnOFFTitle, P.consetOFFSuccessText));
    }

    private void AskReset() =>
        Ask("RESET GAME", "Are you sure you want to reset your game?\n This will set your current score to zero.", ("YES", ButtonColor.Red), ("NO", ButtonColor.Green), ResetGame);

    /// <summary>Shows the wait and closes the question; the stack then stays locked until the answer.</summary>
    private static void BeginWait()
    {
        Stack?.pushScreen(ScreenType.Loader, new LoaderData());
        Stack?.popScreen(ScreenType.ChoiceDialogSmallTwoBtns);
        // Locking comes last, after both stack changes, and whatever ends the wait unlocks before
        // it pushes or pops again.
        if (Stack != null) Stack.isScreenLocked = true;
    }

    private static void EndWait()
    {
        if (Stack != null) Stack.isScreenLocked = false;
    }

    private void StartDelete()
    {
        BeginWait();
        deleteCallbackPending = true;
        int attempt = ++_deleteAttempt;
        // The call leaves 2 seconds after the confirmation and the time-out falls at 15, so the
        // server has about 13 seconds to answer.
        After(DeleteCallDelay, () => _services.privacy.removeMyData((status, result) => OnDeleteAnswer(attempt, status, result)));
        // Counted from the confirmation, so it covers the wait before the call as well as the call.
        After(DeleteTimeout, () => OnDeleteTimeout(attempt));
    }

    /// <summary>
    /// The server's answer, also when it comes after the time-out or answers an earlier try: by then the
    /// backend layer has already wiped the local data on a success, so the game must be covered whatever
    /// the player was told. Once covered, no later answer shows anything.
    /// </summary>
    private void OnDeleteAnswer(int attempt, int status, object? result)
    {
        // Both the call's status and the status inside the reply must report success; a null or
        // differently typed result counts as not wiped.
        var wiped = status == Constants.Success && result is KorvoResponse { status: Constants.Success };
        // Example: try 1 times out and the player starts try 2. A late failure of try 1 is dropped
        // here, but a late success goes on and covers the game, ending try 2's wait as well.
        if (Stack is { IsBlocked: true } || (attempt != _deleteAttempt && !wiped)) return;
        var waiting = deleteCallbackPending;
        if (waiting)
        {
            deleteCallbackPending = false;
            EndWait();
        }
        if (wiped)
        {
            if (waiting) Stack?.popScreen(ScreenType.Loader);
            Stack?.showGameBlockScreen();
        }
        else
        {
            Tell(P.deleteTitle, Texts.noInternetMsg);
            if (waiting) Stack?.popScreen(ScreenType.Loader);
        }
    }

    private void OnDeleteTimeout(int attempt)
    {
        // Stays silent if this try was already answered or a newer one has started, so an old
        // timer cannot end a newer wait.
        if (attempt != _deleteAttempt || !deleteCallbackPending) return;
        deleteCallbackPending = false;
        EndWait();
        Tell(P.deleteTitle, Texts.noInternetMsg);
        Stack?.popScreen(ScreenType.Loader);
    }

    /// <summary>Hide, show and consent: the answer comes after a fixed wait, and says done only if the server took it.</summary>
    private void RunPrivacyChange(int status, bool isHide, string newCaption, string title, string successText)
    {
        BeginWait();
        bool reported = false;
        // One yes is enough and a later no does not undo it. The value is read once, when the wait
        // ends, so a yes that comes later changes neither caption nor message.
        void Reported(bool ok) => reported |= ok;
        if (isHide) _services.privacy.updateHideMeStatus(status, Reported);
        else _services.privacy.updateConsentStatus(status, Reported);
        After(PrivacyAnswerWait, () =>
        {
            EndWait();
            if (reported)
            {
                (isHide ? btnHideText : btnConsentText).Text = newCaption;
                Tell(title, successText);
            }
            else
            {
                Tell(title, Texts.noInternetMsg);
            }
            Stack?.popScreen(ScreenType.Loader);
        });
    }

    private void ResetGame()
    {
        // Runs straight from the dialog's yes, without loader or lock. The reload comes last,
        // after the saved game is deleted and the play time is handed on.
        Globals.blockInterstitialAds = false;
        _services.deleteSavedGame();
        _services.gameOver(playTime, true);
        _services.reloadScene();
    }
}
