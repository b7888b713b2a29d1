using Tarvell.App;
using Tarvell.Board.View;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;
using Tarvell.Screens.Themes;

namespace Tarvell.DevTools.Tour;

/// <summary>The tour's samples of the screen framework, home, settings, themes and help, and the types that have no screen.</summary>
public sealed class CoreScreensTour : IScreenTourSamples
{
    public void Register(ScreenTourTable tour)
    {
        tour.Screen(ScreenType.Settings, () => new SettingsData());
        tour.Screen(ScreenType.InfoDialog, () => new InfoData { title = "INFO", infoText = "No Data available." });
        tour.Screen(ScreenType.ChoiceDialogSmallTwoBtns, () => new ChoiceDialogSmallTwoBtnsData
        {
            title = "ARE YOU SURE?", message = "Your progress will be lost.",
            buttonTexts = ["YES", "NO"], buttonColors = [ButtonColor.Green, ButtonColor.Red], buttonCallbacks = [null, null],
        });
        tour.Screen(ScreenType.InputDialogSmall, () => new InputDialogData
        {
            title = "NICKNAME", placeHolder = "Enter a name", minCharLimit = 3, maxCharLimit = 12,
        });
        tour.Screen(ScreenType.Loader, () => new LoaderData());
        tour.Screen(ScreenType.HelpScreen, () => new HelpScreenData
        {
            title = "HOW TO PLAY", infoText = "Tap a lane to shoot the block into it. Equal neighbours merge.",
        }, template: ScreenTemplates.Of(ScreenType.HelpScreen, () => new HelpScreen(), isSmallScreen: true));
        tour.Screen(ScreenType.PlayHelpScreen, () => new PlayHelpScreenData());
        tour.Screen(ScreenType.PowerupsHelpScreen, () => new PowerupsHelpScreenData());
        tour.Screen(ScreenType.ScoringHelpScreen, () => new ScoringHelpScreenData());
        tour.Screen(ScreenType.ThemeSelector, () => new ThemeSelectorData { winMin = 1 });
        tour.Screen(ScreenType.BackgroundSelectorScreen, () => new BackgroundSelectorData());

        const string unused = "no screen by design: the number is kept so the others stay fixed";
        foreach (var type in new[]
                 {
                     ScreenType.PublicPolicy, ScreenType.ThemeEditor, ScreenType.DeveloperScreen, ScreenType.ChoiceDialog,
                     ScreenType.GameOver8xScreen, ScreenType.NewLifeScreen, ScreenType.ChoiceDialogSmallSingleBtn,
                     ScreenType.InfoDialogSmall, ScreenType.ChoiceDialogVariHeight, ScreenType.DailyRewardScreen,
                 })
            tour.None(type, unused);

        // The board as each look draws it, and Settings with the music off.
        tour.Flow("board-theme-default", TourScene.Board, _ => ThemeManager.OnThemeChanged(ThemeManager.defaultThemeId));
        tour.Flow("board-theme-light", TourScene.Board, _ => ThemeManager.OnThemeChanged(LightThemeId));
        tour.Flow("board-wallpaper", TourScene.Board, _ =>
        {
            ThemeManager.OnThemeChanged(ThemeManager.defaultThemeId);
            ThemeManager.OnWallpaperChanged(FirstWallpaperId);
        });
        tour.Flow("settings-music-off", TourScene.Home, MusicOffSettings, 0.6f);
        // Home as a player lands on it, its entries and the video button with its reward.
        tour.Flow("home", TourScene.Home, _ => { }, 0.6f);
        // A dialog 0.15 s into its pop-in: the dim already over the whole window, the panel still growing.
        tour.Flow("dialog-pop-in", TourScene.Home, context => context.Push(ScreenType.ChoiceDialogSmallTwoBtns, new ChoiceDialogSmallTwoBtnsData
        {
            title = "ARE YOU SURE?", message = "Your progress will be lost.",
            buttonTexts = ["YES", "NO"], buttonColors = [ButtonColor.Green, ButtonColor.Red], buttonCallbacks = [null, null],
        }), 0.15f);
        tour.Flow("shot-trail", TourScene.Board, ShotMidFlight);
        tour.Flow("notice-link-no-address", TourScene.Home, RateUsWithoutAStorePage);
        tour.Flow("notice-link-no-opener", TourScene.Home, PolicyWithoutAnOpener);
    }

    /// <summary>
    /// The shipped privacy policy on a computer without xdg-open: an opener whose program is missing,
    /// so the tour never starts a browser where one exists.
    /// </summary>
    private static IEnumerable<Wait> PolicyWithoutAnOpener(TourContext context)
    {
        context.Push(ScreenType.Settings, new SettingsData());
        yield return Wait.ForUnscaledSeconds(0.8f);
        var note = new Services.ShareNoteStrip(() => context.Engine.Scenes.CurrentRoot);
        var missing = Path.Combine(AppContext.BaseDirectory, "no-such-opener");
        new Services.LinkOpener(new Services.XdgLinkLauncher(missing), AppContext.BaseDirectory, note.Show)
            .Open(Data.AppSettings.Current.privacyPolicyUrl);
        yield return Wait.ForUnscaledSeconds(0.4f);
    }

    /// <summary>A shot into the lane with the longest flight, pictured half-way up with its trail.</summary>
    private static IEnumerable<Wait> ShotMidFlight(TourContext context)
    {
        var core = GameCore.Instance ?? throw new InvalidOperationException("the board scene has no board");
        // The flows after this one see the sample game, not the shot.
        core.gameCanSave = false;
        for (var frame = 0; frame < 600 && !core.InputsEnabled; frame++)
            yield return Wait.NextFrame;
        var lane = -1;
        for (var col = 0; col < GameCore.boardCols; col++)
            if (core.isPlacementPossible(col) && (lane < 0 || core.getFirstFreeRowInColumn(col) < core.getFirstFreeRowInColumn(lane)))
                lane = col;
        var row = lane < 0 ? -1 : core.getFirstFreeRowInColumn(lane);
        if (!core.TryShoot(lane))
            throw new InvalidOperationException("the board took no shot");
        // Tour frames are 1/60 s each: the nearest frame to half the flight.
        yield return Wait.ForFrames((int)MathF.Round(Tarvell.Board.BoardRules.FlightSeconds(row) / 2f * 60f));
    }

    /// <summary>A link without an address answers with its notice (the shipped settings name no store page).</summary>
    private static IEnumerable<Wait> RateUsWithoutAStorePage(TourContext context)
    {
        context.Push(ScreenType.Settings, new SettingsData());
        yield return Wait.ForUnscaledSeconds(0.8f);
        if (context.Screens?.NodeOf(ScreenType.Settings) is Settings settings)
            settings.onSettingsItemClick(settings.Row(SettingsItem.SettingsItemType.Rate_Us));
        yield return Wait.ForUnscaledSeconds(0.9f);
    }

    private const int LightThemeId = 704;
    private static int FirstWallpaperId => Wallpapers.All.Count > 0 ? Wallpapers.All[0].Id : ThemeManager.NoWallpaper;

    private static void MusicOffSettings(TourContext context)
    {
        ThemeManager.OnWallpaperChanged(ThemeManager.NoWallpaper);
        Data.Globals.gameSettings.music = false;
        context.Prefs.SetInt(PrefsKeys.Music, 0);
        EventBusManager.publishEvent(EvtType.MusicSettingChange);
        context.Push(ScreenType.Settings, new SettingsData());
        if (context.Screens?.NodeOf(ScreenType.Settings) is { } node) node.KillTweens(complete: true);
    }
}
