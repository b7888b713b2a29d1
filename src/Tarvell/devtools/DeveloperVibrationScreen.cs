using System.Globalization;
using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.DevTools;

public sealed class DeveloperVibrationScreenData
{
    public Action? onPop { get; init; }
}

/// <summary>
/// Tries the haptic kinds and picks the one the game plays for its haptic feedback from now until
/// the game is closed (the choice is not stored).
/// </summary>
public sealed class DeveloperVibrationScreen : ScreenBase<DeveloperVibrationScreenData>
{
    /// <summary>The kinds in the order the haptics service numbers them, as the list shows them.</summary>
    public static readonly string[] KindTexts =
        ["Selection", "Success", "Warning", "Failure", "LightImpact", "MediumImpact", "HeavyImpact", "None"];

    private readonly DevToolsServices _services;

    public DeveloperVibrationScreen(DevToolsServices services) : base(ScreenType.DeveloperVibrationScreen)
    {
        _services = services;
        DevKit.Page(this, "VIBRATION", OnBtnBack);
        DevKit.Text(this, "ChosenCaption", "Chosen:", new Vector2(-200f, 560f), new Vector2(400f, 80f), 44f, TextAlignment.Left);
        vibTypeText = DevKit.Text(this, "VibTypeText", "", new Vector2(240f, 560f), new Vector2(480f, 80f), 48f, TextAlignment.Left);
        vibTypeText.Bold = true;
        DevKit.Button(this, "BtnTest", "Test", new Vector2(-200f, 200f), 340f, colour: DevKit.ActionColour).Clicked += onBtnTestClick;
        DevKit.Button(this, "BtnSelect", "Select", new Vector2(200f, 200f), 340f).Clicked += onBtnSelectClick;
        // Added last so its open list draws over the buttons below it.
        vibTypeDropdown = Add(new Dropdown("VibTypeDropdown", 740f, 110f) { Position = new Vector2(0f, 400f) });
    }

    public Dropdown vibTypeDropdown { get; }
    public Label vibTypeText { get; }

    /// <summary>The haptic kind a list entry names.</summary>
    public static HapticTypes KindOf(int index) => Enum.Parse<HapticTypes>(KindTexts[index]);

    protected override Action? CloseCallbackOf(DeveloperVibrationScreenData record) => record.onPop;

    protected override void Fill(DeveloperVibrationScreenData record) => initDropdown();

    public void initDropdown() => vibTypeDropdown.SetOptions(KindTexts);

    /// <summary>Plays the chosen kind once, whatever the vibration setting says.</summary>
    public void onBtnTestClick()
    {
        var index = vibTypeDropdown.Value;
        GameLog.Log("Selected Item = " + index.ToString(CultureInfo.InvariantCulture));
        _services.haptics()?.Play(KindOf(index));
    }

    public void onBtnSelectClick()
    {
        var index = vibTypeDropdown.Value;
        UIGlobals.hapticType = KindOf(index);
        vibTypeText.Text = KindTexts[index];
    }
}
