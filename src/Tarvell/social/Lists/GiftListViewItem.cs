/*
 * Builds a friend row's widgets once, in the constructor, so that refilling the row changes only
 * texts, pictures and callbacks. The two buttons are wired there for good to handlers that look up
 * the row's current actions, which the setters swap. The picture takes two steps: set
 * leftImage1Url, then call getImage. The row keeps what it was last given, so each filling must
 * overwrite or clear whatever the previous friend left behind.
 */
using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Social.Lists;

/// <summary>One pooled row of the friends' gift list: a friend's picture, two texts, a button or a toggle.</summary>
public sealed class GiftListViewItem : Node
{
    private readonly PictureSlot _picture;
    /// <summary>
    /// Null until set, and then a tap on the picture does nothing.
    /// </summary>
    private Action? _onLeftImage;
    private Action? _onRightButton;

    public GiftListViewItem(string name = "GiftRow") : base(name)
    {
        Size = new Vector2(ListRowTemplates.RowWidth, ListRowTemplates.RowHeight);
        backgroundImage = Add(new Image("BackgroundImage") { Size = Size, Shape = ImageShape.RoundedRect, CornerRadius = 28f, Colour = Colour.FromBytes(52, 62, 104) });
        indexText = Add(new Label("IndexText") { Size = new Vector2(90f, 70f), Position = new Vector2(-430f, 0f), FontSize = 38f, Colour = Colour.FromBytes(170, 180, 210), Active = false });
        leftImage = Add(new Image("LeftImage") { Size = new Vector2(120f, 120f), Position = new Vector2(-370f, 0f), Shape = ImageShape.Circle, PreserveAspect = true });
        // Transparent tap area, 130 units over a 120 unit picture, so it reaches 5 units past each
        // edge. It copies leftImage's position, so leftImage has to be built first.
        leftImageButton = Add(new Button("LeftImageButton") { Size = new Vector2(130f, 130f), Position = leftImage.Position, Colour = Colour.Clear });
        leftText1 = Add(new Label("LeftText1") { Size = new Vector2(420f, 60f), Position = new Vector2(-70f, 26f), FontSize = 42f, Bold = true, Alignment = TextAlignment.Left });
        leftText2 = Add(new Label("LeftText2") { Size = new Vector2(420f, 50f), Position = new Vector2(-70f, -32f), FontSize = 32f, Alignment = TextAlignment.Left, Colour = Colour.FromBytes(170, 180, 210) });
        rightImage = Add(new Image("RightImage") { Size = new Vector2(56f, 56f), Position = new Vector2(190f, 0f) });
        rightText1 = Add(new Label("RightText1") { Size = new Vector2(160f, 60f), Position = new Vector2(250f, 0f), FontSize = 38f, Alignment = TextAlignment.Right });
        rightButton = Add(new Button("RightButton") { Size = new Vector2(200f, 96f), Position = new Vector2(370f, 0f), Shape = ImageShape.RoundedRect, CornerRadius = 30f });
        rightBtnText = rightButton.Add(new Label("RightBtnText", "Button") { Size = rightButton.Size, FontSize = 38f, Bold = true });
        // The same object as rightButton, not a second image: a colour or sprite set through
        // either name shows on both. toggleImage aliases toggle likewise.
        rightBtnImage = rightButton;
        // x 400 lies within the button's span of 270 to 470, so the two share one place and
        // whoever fills the row picks which is shown.
        toggle = Add(new Toggle("Toggle", 84f) { Position = new Vector2(400f, 0f) });
        toggleImage = toggle;
        toggle.ValueChanged += onToggle;
        // The field is read at the moment of the tap, so a replaced action takes effect without
        // subscribing again.
        leftImageButton.Clicked += () => _onLeftImage?.Invoke();
        rightButton.Clicked += () => _onRightButton?.Invoke();
        _picture = new PictureSlot(leftImage);
    }

    public Image? backgroundImage { get; }
    public Image? leftImage { get; }
    public Image? rightImage { get; }
    public Label? indexText { get; }
    public Label? leftText1 { get; }
    public Label? leftText2 { get; }
    public Label? rightText1 { get; }
    public Button? leftImageButton { get; }
    public Button? rightButton { get; }
    public Label? rightBtnText { get; }
    public Image? rightBtnImage { get; }
    public Toggle? toggle { get; }
    public Image? toggleImage { get; }

    /// <summary>
    /// Plain storage: setting it does not change indexText.
    /// </summary>
    public int indexNo { get; set; }
    /// <summary>
    /// Setting this only records the wanted address in the slot; loading starts with getImage.
    /// </summary>
    public string leftImage1Url { get => _picture.WantedUrl; set => _picture.WantedUrl = value; }
    public string hiddenField1 { get; set; } = "";
    public string hiddenField2 { get; set; } = "";

    /// <summary>The row holds content of the current filling.</summary>
    public bool isEnable { get; set; } = true;

    /// <summary>
    /// While null, getImage does nothing; unlike UserRankLBComponent, there is no fallback to the
    /// shared service.
    /// </summary>
    public PictureService? Pictures { get; set; }

    public void getImage() => Pictures?.Load(_picture, leftImage1Url, PictureCacheForm.ReencodedJpeg);

    /// <summary>Does nothing: the selection is read when the player acts.</summary>
    public void onToggle(bool isOn) { }

    /// <summary>
    /// Replaces the earlier action rather than adding to it, so a reused row runs one action per
    /// tap; null clears it.
    /// </summary>
    public void SetLeftImageAction(Action? action) => _onLeftImage = action;

    public void SetRightButtonAction(Action? action) => _onRightButton = action;
}
