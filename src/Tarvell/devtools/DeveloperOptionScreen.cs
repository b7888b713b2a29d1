using System.Numerics;
using Tarvell.Data;
using Tarvell.Screens;
using Tarvell.Social.Sharing;

namespace Tarvell.DevTools;

public sealed class DeveloperOptionScreenData
{
    public Action? onPop { get; init; }
}

/// <summary>
/// A developer's switches: the last character of the A/B test id, the saved game shared as text,
/// the sound and vibration pages, and the next-block weights of configuration row 810.
/// </summary>
public sealed class DeveloperOptionScreen : ScreenBase<DeveloperOptionScreenData>
{
    public const string WeightsTitle = "Prob Values";

    /// <summary>The A/B buttons' texts: each puts its own as the id's last character.</summary>
    public static readonly string[] AbSuffixes = ["1", "2", "3", "4"];

    private readonly DevToolsServices _services;

    public DeveloperOptionScreen(DevToolsServices services) : base(ScreenType.DeveloperOptionScreen)
    {
        _services = services;
        DevKit.Page(this, "DEVELOPER OPTIONS", OnBtnBack);
        abTestText = DevKit.Text(this, "AbTestText", "", new Vector2(0f, 660f), new Vector2(960f, 90f));
        DevKit.Text(this, "AbSuffixText", "Its last character:", new Vector2(0f, 575f), new Vector2(800f, 70f), 38f);
        for (var i = 0; i < AbSuffixes.Length; i++)
        {
            var suffix = AbSuffixes[i];
            DevKit.Button(this, "BtnTest" + suffix, suffix, new Vector2(-300f + 200f * i, 470f), 160f)
                .Clicked += () => onBtnTest(suffix);
        }
        DevKit.Button(this, "BtnShareGame", "Share Saved Game", new Vector2(0f, 260f), 700f).Clicked += onBtnShareGame;
        DevKit.Button(this, "BtnSoundOption", "Sounds", new Vector2(0f, 100f), 700f).Clicked += onBtnSoundOption;
        DevKit.Button(this, "BtnVibrationOption", "Vibration", new Vector2(0f, -60f), 700f).Clicked += onBtnVibrationOption;
        DevKit.Button(this, "BtnProb", "Block Probabilities", new Vector2(0f, -220f), 700f).Clicked += onBtnProb;
    }

    /// <summary>The A/B test id as it stands (a developer's read-out).</summary>
    public Tarvell.Engine.Core.Widgets.Label abTestText { get; }

    protected override Action? CloseCallbackOf(DeveloperOptionScreenData record) => record.onPop;

    protected override void Fill(DeveloperOptionScreenData record) => ShowAbTestId();

    private void ShowAbTestId() => abTestText.Text = "A/B test id: " + (_services.rules.profile?.abTestId ?? "");

    /// <summary>Replaces the id's last character by <paramref name="str"/>; an id without "_" is left alone.</summary>
    public void onBtnTest(string str)
    {
        if (_services.rules.profile is not { } profile || profile.abTestId is not { } id || !id.Contains('_'))
            return;
        profile.abTestId = id[..^1] + str;
        _services.rules.updateUserProfile(profile, false);
        ShowAbTestId();
    }

    /// <summary>The saved game's text, as the profile stores it, through the plain-text share.</summary>
    public void onBtnShareGame() =>
        new NativeShareOlder(_services.social().Sheet).textShare(_services.rules.profile?.savedGame ?? "", "");

    public void onBtnSoundOption() =>
        ScreensManager.instance?.pushScreen(ScreenType.DeveloperSoundScreen, new DeveloperSoundScreenData());

    public void onBtnVibrationOption() =>
        ScreensManager.instance?.pushScreen(ScreenType.DeveloperVibrationScreen, new DeveloperVibrationScreenData());

    /// <summary>Opens the weights of row 810 for editing; without the row (or its weights) nothing happens.</summary>
    public void onBtnProb()
    {
        if (WeightsRow() is not { } row)
            return;
        ScreensManager.instance?.pushScreen(ScreenType.InputDialogSmall, new InputDialogData
        {
            title = WeightsTitle,
            minCharLimit = 4,
            maxCharLimit = 200,
            invalidVals = ["err"],
            onSave = onPiecesChooseInputPop,
            inputFieldText = row.tag2!,
        });
    }

    /// <summary>Stores the edited weights in row 810; a board in play draws from them at once (a text that is not six weights changes nothing there).</summary>
    public void onPiecesChooseInputPop(string str)
    {
        if (WeightsRow() is not { } row)
            return;
        row.tag2 = str;
        _services.rules.SaveFeaturesConfig(row);
        _services.reloadNextBlockWeights(str);
    }

    private FeaturesConfig? WeightsRow() =>
        _services.rules.GetFeaturesConfig(FeaturesTypes.PiecesProbabs) is { tag2.Length: > 0 } row ? row : null;
}
