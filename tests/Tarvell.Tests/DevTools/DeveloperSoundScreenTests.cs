/*
 * Drives the developer sound page by button taps and compares three things: the number shown, the
 * volume on the game's own sound source and the stored preference. Each test gets a fresh
 * DevToolsScene, and preferences it needs are set before Open, because the page puts stored
 * volumes onto the sources as it opens. Taps change text and source at once, while the preferences
 * wait for Back. Expected numbers are the exact single-precision results of repeated 0.1 steps, so
 * a different way of stepping shows up here.
 */
using Tarvell.Data;
using Tarvell.DevTools;
using Tarvell.Engine.Core;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.DevTools;

[Collection(GlobalState.Name)]
public sealed class DeveloperSoundScreenTests : IDisposable
{
    private readonly DevToolsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private DeveloperSoundScreen Open() =>
        _scene.Open<DeveloperSoundScreen>(ScreenType.DeveloperSoundScreen, new DeveloperSoundScreenData());

    /// <summary>
    /// Rounding builds up with each tap: from full volume two taps give 0.79999995 and five give
    /// 0.4999999.
    /// </summary>
    private void Press(DeveloperSoundScreen screen, string button, int times)
    {
        for (var i = 0; i < times; i++)
            _scene.Tap(screen, button);
    }

    [Fact]
    public void Down_from_full_volume_steps_by_a_tenth_and_stops_just_above_silence()
    {
        var screen = Open();
        var shown = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            _scene.Tap(screen, "BtnClickSoundDown");
            shown.Add(screen.clickValue.Text);
        }

        // Nine steps in single precision, each text as the number prints; the tenth step would go below 0 and is refused.
        Assert.Equal(["0.9", "0.79999995", "0.6999999", "0.5999999", "0.4999999", "0.39999992", "0.29999992", "0.19999993", "0.09999993", "0.09999993"], shown);
        // The source must hold the same last accepted value as the text, not the refused one below
        // zero.
        Assert.Equal(0.09999993f, _scene.Sounds.clickSource!.volume);
        Assert.Equal("1", screen.mergValue.Text);
    }

    [Fact]
    public void Up_from_silence_stops_just_below_full_volume()
    {
        // Must come before Open, since the page takes over stored volumes as it opens.
        _scene.App.Prefs.SetFloat(UIGlobals.dev_overKey, 0f);
        var screen = Open();
        Assert.Equal("0", screen.endValue.Text);

        var shown = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            _scene.Tap(screen, "BtnGameEndSoundUp");
            shown.Add(screen.endValue.Text);
        }

        // The ninth step lands on 0.9000001, so one more would pass 1; it is refused and the text
        // repeats.
        Assert.Equal(["0.1", "0.2", "0.3", "0.4", "0.5", "0.6", "0.70000005", "0.8000001", "0.9000001", "0.9000001"], shown);
    }

    [Fact]
    public void The_page_works_on_the_sources_the_game_plays_so_a_change_is_heard_at_once()
    {
        var screen = Open();
        Press(screen, "BtnBlockPlacedSoundDown", 5);

        _scene.Sounds.playBlockPlacedSfx();      // as the board plays it after a shot
        _scene.Tap(screen, "BtnBlockPlacedSoundPlay");

        var placed = _scene.Output.Played.Where(p => p.Clip == SoundClips.Placed).ToList();
        // One play comes from the game's own method and one from the page's button; both must
        // carry the lowered volume.
        Assert.Equal(2, placed.Count);
        Assert.All(placed, p => Assert.Equal(0.4999999f, p.Volume));
        Assert.Same(_scene.Sounds.blockPlacedSource, screen.blockPlacedSource);
    }

    [Fact]
    public void Stored_volumes_go_onto_the_sources_when_the_page_opens()
    {
        _scene.App.Prefs.SetFloat(UIGlobals.dev_clickKey, 0.3f);
        _scene.App.Prefs.SetFloat(UIGlobals.dev_openKey, 0.7f);

        var screen = Open();

        Assert.Equal(0.3f, _scene.Sounds.clickSource!.volume);
        Assert.Equal(0.7f, _scene.Sounds.gameOpenSource!.volume);
        Assert.Equal(1f, _scene.Sounds.blockMergSource!.volume);
        Assert.Equal(["0.3", "1", "1", "1", "0.7"], new[] { screen.clickValue, screen.mergValue, screen.placedValue, screen.endValue, screen.openValue }.Select(t => t.Text));
    }

    [Fact]
    public void Back_stores_all_five_volumes_and_saves_the_preferences()
    {
        var screen = Open();
        Press(screen, "BtnMergSoundDown", 2);
        Press(screen, "BtnGameOpenSoundDown", 1);
        // Counted after the volume taps, so the rise checked below can only come from Back.
        var saves = _scene.App.Prefs.Saves;

        _scene.Tap(screen, "BtnBack");

        var prefs = _scene.App.Prefs;
        // The fallback of -1 is no possible volume, so reading 1 proves that even an untouched
        // volume was written.
        Assert.Equal(1f, prefs.GetFloat(UIGlobals.dev_clickKey, -1f));
        Assert.Equal(0.79999995f, prefs.GetFloat(UIGlobals.dev_mergKey, -1f));
        Assert.Equal(1f, prefs.GetFloat(UIGlobals.dev_placedKey, -1f));
        Assert.Equal(1f, prefs.GetFloat(UIGlobals.dev_overKey, -1f));
        Assert.Equal(0.9f, prefs.GetFloat(UIGlobals.dev_openKey, -1f));
        Assert.True(prefs.Saves > saves);
        Assert.False(_scene.IsOpen(ScreenType.DeveloperSoundScreen));
    }

    [Fact]
    public void Volumes_left_another_way_than_back_stay_in_force_but_are_not_stored()
    {
        var screen = Open();
        Press(screen, "BtnClickSoundDown", 3);

        // Pops the screen directly, so the code behind Back never runs; the second of frames after
        // it lets the closing play out before the checks.
        _scene.Stack.popScreen(ScreenType.DeveloperSoundScreen);
        _scene.Host.StepSeconds(1f);

        Assert.False(_scene.App.Prefs.HasKey(UIGlobals.dev_clickKey));
        Assert.Equal(0.6999999f, _scene.Sounds.clickSource!.volume);
    }

    [Fact]
    public void Play_buttons_are_silent_while_the_sounds_setting_is_off()
    {
        var screen = Open();
        // Switched off after the page is open, so the setting has to be honoured at the moment of
        // each tap.
        Globals.gameSettings.sounds = false;

        foreach (var play in new[] { "BtnClickSoundPlay", "BtnMergSoundPlay", "BtnBlockPlacedSoundPlay", "BtnGameEndSoundPlay", "BtnGameOpenSoundPlay" })
            _scene.Tap(screen, play);

        Assert.Empty(_scene.Output.Played);
    }

    [Fact]
    public void Each_play_button_plays_its_own_sound()
    {
        var screen = Open();
        // Drops whatever was played before this point, leaving the taps below as the list's whole
        // content.
        _scene.Output.Played.Clear();

        foreach (var play in new[] { "BtnMergSoundPlay", "BtnBlockPlacedSoundPlay", "BtnGameEndSoundPlay", "BtnGameOpenSoundPlay" })
            _scene.Tap(screen, play);

        // The clips are compared in tap order, so two buttons wired to each other's sounds would
        // fail.
        Assert.Equal([SoundClips.Merge(0), SoundClips.Placed, SoundClips.GameOver, SoundClips.GameOpen], _scene.Output.Played.Select(p => p.Clip));
    }
}
