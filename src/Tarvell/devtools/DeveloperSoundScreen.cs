/*
 * Lets a developer tune effect volumes by changing the sound controller's own sources directly.
 * The constructor builds one row per effect and ties each preference key, source and value label
 * together in a table. Opening the page runs Fill, which fetches the sources, applies the stored
 * volumes and then refreshes the labels. The step buttons change a source and refresh the labels,
 * while storing waits until OnBtnBack. Loading, saving and display all walk the same table, so an
 * effect missing from it would be neither stored nor shown.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.DevTools;

public sealed class DeveloperSoundScreenData
{
    public Action? onPop { get; init; }
}

/// <summary>
/// The volumes of five effects in steps of 0.1, on the very sources the game plays, so a change is
/// heard at once. The stored volumes are put on the sources when the page opens, and the page
/// stores them again when it is left by back.
/// </summary>
public sealed class DeveloperSoundScreen : ScreenBase<DeveloperSoundScreenData>
{
    public const float Step = 0.1f;
    /// <summary>
    /// Used for an effect that has no stored volume yet.
    /// </summary>
    public const float DefaultVolume = 1f;

    private readonly IPreferences _prefs;
    /// <summary>
    /// One entry per row; loading, saving and display go through this table rather than through the
    /// separate properties.
    /// </summary>
    private readonly Effect[] _effects;

    public DeveloperSoundScreen(DevToolsServices services) : base(ScreenType.DeveloperSoundScreen)
    {
        _prefs = services.prefs;
        DevKit.Page(this, "SOUNDS", OnBtnBack);
        // The rows come before the table because each entry holds the label its row returns.
        clickValue = Row(0, "Click", "Click", onBtnClickSoundDown, onBtnClickSoundUp, onBtnClickSoundPlay);
        mergValue = Row(1, "Merg", "Block Merge", onBtnMergSoundDown, onBtnMergSoundUp, onBtnMergSoundPlay);
        placedValue = Row(2, "BlockPlaced", "Block Placed", onBtnBlockPlacedSoundDown, onBtnBlockPlacedSoundUp, onBtnBlockPlacedSoundPlay);
        endValue = Row(3, "GameEnd", "Game Over", onBtnGameEndSoundDown, onBtnGameEndSoundUp, onBtnGameEndSoundPlay);
        openValue = Row(4, "GameOpen", "Game Open", onBtnGameOpenSoundDown, onBtnGameOpenSoundUp, onBtnGameOpenSoundPlay);
        // Sources are passed as functions because the properties are still null here. They are
        // read afresh on each use, after loadDevSettings has set them; passing the values would
        // fix them at null.
        _effects =
        [
            new(UIGlobals.dev_clickKey, () => clickSource, clickValue),
            new(UIGlobals.dev_mergKey, () => blockMergSource, mergValue),
            new(UIGlobals.dev_placedKey, () => blockPlacedSource, placedValue),
            new(UIGlobals.dev_overKey, () => gameOverSource, endValue),
            new(UIGlobals.dev_openKey, () => gameOpenSource, openValue),
        ];
    }

    private sealed record Effect(string Key, Func<ISoundSource?> Source, Label Text);

    /// <summary>
    /// Null until loadDevSettings runs, and still null after it if there is no sound controller.
    /// </summary>
    public ISoundSource? clickSource { get; private set; }
    public ISoundSource? blockMergSource { get; private set; }
    public ISoundSource? blockPlacedSource { get; private set; }
    public ISoundSource? gameOverSource { get; private set; }
    public ISoundSource? gameOpenSource { get; private set; }

    public Label clickValue { get; }
    public Label mergValue { get; }
    public Label placedValue { get; }
    public Label endValue { get; }
    public Label openValue { get; }

    /// <summary>
    /// Builds one effect's caption, value and three buttons, and returns the value label for
    /// updateUi to write to. Rows lie 230 apart: index 0 is at y 560, index 4 at 560 - 920 = -360.
    /// </summary>
    private Label Row(int index, string name, string caption, Action down, Action up, Action play)
    {
        var y = 560f - 230f * index;
        DevKit.Text(this, name + "Name", caption, new Vector2(-250f, y + 60f), new Vector2(480f, 70f), 44f, TextAlignment.Left);
        var value = DevKit.Text(this, name + "Value", "", new Vector2(-250f, y - 30f), new Vector2(480f, 80f), 52f, TextAlignment.Left);
        value.Bold = true;
        DevKit.Button(this, "Btn" + name + "SoundDown", "-", new Vector2(80f, y), 130f).Clicked += down;
        DevKit.Button(this, "Btn" + name + "SoundUp", "+", new Vector2(230f, y), 130f).Clicked += up;
        DevKit.Button(this, "Btn" + name + "SoundPlay", "Play", new Vector2(410f, y), 200f, colour: DevKit.ActionColour).Clicked += play;
        return value;
    }

    protected override Action? CloseCallbackOf(DeveloperSoundScreenData record) => record.onPop;

    protected override void Fill(DeveloperSoundScreenData record)
    {
        loadDevSettings();
        updateUi();
    }

    /// <summary>Takes the sound controller's own sources and gives each its stored volume.</summary>
    public void loadDevSettings()
    {
        // Fetched again at each opening, so the page works on the current controller's sources.
        // Without a controller all five become null, and the steps and saving then skip them.
        var sounds = SoundController.instance;
        clickSource = sounds?.clickSource;
        blockMergSource = sounds?.blockMergSource;
        blockPlacedSource = sounds?.blockPlacedSource;
        gameOverSource = sounds?.gameOverSource;
        gameOpenSource = sounds?.gameOpenSource;
        // Must follow the assignments above, since Source() reads those properties. A volume
        // changed on a source but not stored is overwritten here.
        foreach (var effect in _effects)
            if (effect.Source() is { } source)
                source.volume = _prefs.GetFloat(effect.Key, DefaultVolume);
    }

    /// <summary>
    /// Stores what the sources hold now, not the label texts. An effect without a source is
    /// skipped, so its stored volume stays as it was.
    /// </summary>
    public void saveDevSettings()
    {
        foreach (var effect in _effects)
            if (effect.Source() is { } source)
                _prefs.SetFloat(effect.Key, source.volume);
        // Called once, after all the values are set.
        _prefs.Save();
    }

    /// <summary>Each volume in the plain text form of a single-precision number.</summary>
    public void updateUi()
    {
        // Shows "-" when there is no source. The number isn't rounded, so float error is visible:
        // two steps down from 1 read 0.79999995, not 0.8.
        foreach (var effect in _effects)
            effect.Text.Text = effect.Source()?.volume.ToString(CultureInfo.InvariantCulture) ?? "-";
    }

    // Single-precision steps: from 1 nine steps down end just above 0, and a tenth would go below it.
    private void Up(ISoundSource? source)
    {
        // A step that would pass 1 is refused, not cut to fit: 0.95 stays 0.95 because 1.05 is too
        // high.
        if (source != null && source.volume + Step <= 1.0f)
            source.volume += Step;
        updateUi();
    }

    /// <summary>
    /// The mirror of Up, with 0 as the limit. From 1 the ninth step leaves slightly less than 0.1,
    /// so the tenth is refused and the volume stays there instead of reaching 0.
    /// </summary>
    private void Down(ISoundSource? source)
    {
        if (source != null && source.volume - Step >= 0.0f)
            source.volume -= Step;
        updateUi();
    }

    public void onBtnClickSoundUp() => Up(clickSource);
    public void onBtnClickSoundDown() => Down(clickSource);
    /// <summary>
    /// The play handlers go through the controller's own methods, not the source properties. A
    /// changed volume is still heard because both use the same source objects.
    /// </summary>
    public void onBtnClickSoundPlay() => SoundController.instance?.playClickEffects();
    public void onBtnMergSoundUp() => Up(blockMergSource);
    public void onBtnMergSoundDown() => Down(blockMergSource);
    public void onBtnMergSoundPlay() => SoundController.instance?.playBlockMergeSfx();
    public void onBtnBlockPlacedSoundUp() => Up(blockPlacedSource);
    public void onBtnBlockPlacedSoundDown() => Down(blockPlacedSource);
    public void onBtnBlockPlacedSoundPlay() => SoundController.instance?.playBlockPlacedSfx();
    public void onBtnGameEndSoundUp() => Up(gameOverSource);
    public void onBtnGameEndSoundDown() => Down(gameOverSource);
    public void onBtnGameEndSoundPlay() => SoundController.instance?.playGameOverSfx();
    public void onBtnGameOpenSoundUp() => Up(gameOpenSource);
    public void onBtnGameOpenSoundDown() => Down(gameOpenSource);
    public void onBtnGameOpenSoundPlay() => SoundController.instance?.playGameOpenSfx();

    /// <summary>Click, then store the volumes, then close.</summary>
    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        // Stored before the callback and the close, so that code run by either already finds the
        // new volumes in the preferences.
        saveDevSettings();
        OnPop?.Invoke();
        Close();
    }
}
