using System.Numerics;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Social.Lists;

/// <summary>
/// One pooled row. Every display slot is optional: a template that lacks one leaves it null and
/// the list skips it. The row keeps the template it was made from, so the list can make more rows
/// of the same look.
/// </summary>
public class ListviewItem : Node
{
    private readonly PictureSlot _left1;
    private readonly PictureSlot _left2;
    private Action? _onLeftImage;
    private Action? _onRightButton;

    public ListviewItem(string name, Func<ListviewItem>? template, RowSlots slots) : base(name)
    {
        Template = template;
        Size = slots.Size;
        backgroundImage = slots.backgroundImage;
        leftBannerImage = slots.leftBannerImage;
        leftBannerText = slots.leftBannerText;
        leftImage = slots.leftImage;
        leftImage2 = slots.leftImage2;
        rightImage = slots.rightImage;
        leftImageMask = slots.leftImageMask;
        indexText = slots.indexText;
        leftText1 = slots.leftText1;
        leftText2 = slots.leftText2;
        rightText1 = slots.rightText1;
        leftImageButton = slots.leftImageButton;
        rightButton = slots.rightButton;
        rightBtnText = slots.rightBtnText;
        rightBtnImage = slots.rightBtnImage;
        notiImage = slots.notiImage;
        notiText = slots.notiText;
        foreach (var part in slots.All()) if (part.Parent is null) Add(part);
        if (leftImageButton != null) leftImageButton.Clicked += () => _onLeftImage?.Invoke();
        if (rightButton != null) rightButton.Clicked += () => _onRightButton?.Invoke();
        _left1 = new PictureSlot(leftImage);
        _left2 = new PictureSlot(leftImage2);
    }

    /// <summary>Makes a new row of this row's look; null when the row came from no template.</summary>
    public Func<ListviewItem>? Template { get; }

    /// <summary>Which look the template gave (rows alternate looks in leaderboards).</summary>
    public string Look { get; init; } = "";

    public Image? backgroundImage { get; }
    public Image? leftBannerImage { get; }
    public Label? leftBannerText { get; }
    public Image? leftImage { get; }
    public Image? leftImage2 { get; }
    public Image? rightImage { get; }
    public Image? leftImageMask { get; }
    public Label? indexText { get; }
    public Label? leftText1 { get; }
    public Label? leftText2 { get; }
    public Label? rightText1 { get; }
    public Button? leftImageButton { get; }
    public Button? rightButton { get; }
    public Label? rightBtnText { get; }
    public Image? rightBtnImage { get; }
    public Image? notiImage { get; }
    public Label? notiText { get; }

    public int indexNo { get; set; }
    public string hiddenField1 { get; set; } = "";
    public string hiddenField2 { get; set; } = "";

    /// <summary>The address whose picture the left picture slot wants.</summary>
    public string leftImage1Url { get => _left1.WantedUrl; set => _left1.WantedUrl = value; }
    public string leftImage2Url { get => _left2.WantedUrl; set => _left2.WantedUrl = value; }

    /// <summary>The picture service rows load through; the list hands its own in.</summary>
    public PictureService? Pictures { get; set; }

    public void getLeftImage1() => Pictures?.Load(_left1, leftImage1Url, PictureCacheForm.ReceivedBytes);

    public void getLeftImage2() => Pictures?.Load(_left2, leftImage2Url, PictureCacheForm.ReceivedBytes);

    /// <summary>Replaces the picture button's action (never adds to it).</summary>
    public void SetLeftImageAction(Action? action) => _onLeftImage = action;

    /// <summary>Replaces the right button's action.</summary>
    public void SetRightButtonAction(Action? action) => _onRightButton = action;

    /// <summary>Shows what <paramref name="other"/> shows (the pinned copy of the player's own row).</summary>
    public void CopyShownFrom(ListviewItem other)
    {
        indexNo = other.indexNo;
        hiddenField1 = other.hiddenField1;
        hiddenField2 = other.hiddenField2;
        CopyImage(backgroundImage, other.backgroundImage);
        CopyImage(leftBannerImage, other.leftBannerImage);
        CopyImage(leftImage, other.leftImage);
        CopyImage(leftImage2, other.leftImage2);
        CopyImage(rightImage, other.rightImage);
        CopyImage(leftImageMask, other.leftImageMask);
        CopyImage(rightBtnImage, other.rightBtnImage);
        CopyImage(notiImage, other.notiImage);
        CopyLabel(leftBannerText, other.leftBannerText);
        CopyLabel(indexText, other.indexText);
        CopyLabel(leftText1, other.leftText1);
        CopyLabel(leftText2, other.leftText2);
        CopyLabel(rightText1, other.rightText1);
        CopyLabel(rightBtnText, other.rightBtnText);
        CopyLabel(notiText, other.notiText);
        if (rightButton != null && other.rightButton != null) rightButton.Active = other.rightButton.Active;
    }

    private static void CopyImage(Image? to, Image? from)
    {
        if (to is null || from is null) return;
        to.Sprite = from.Sprite;
        to.Colour = from.Colour;
        to.Active = from.Active;
    }

    private static void CopyLabel(Label? to, Label? from)
    {
        if (to is null || from is null) return;
        to.Text = from.Text;
        to.Active = from.Active;
    }
}

/// <summary>The slots a row template provides; the ones left null are not part of the row.</summary>
public sealed class RowSlots
{
    public Vector2 Size { get; init; } = new(980f, 160f);
    public Image? backgroundImage { get; init; }
    public Image? leftBannerImage { get; init; }
    public Label? leftBannerText { get; init; }
    public Image? leftImage { get; init; }
    public Image? leftImage2 { get; init; }
    public Image? rightImage { get; init; }
    public Image? leftImageMask { get; init; }
    public Label? indexText { get; init; }
    public Label? leftText1 { get; init; }
    public Label? leftText2 { get; init; }
    public Label? rightText1 { get; init; }
    public Button? leftImageButton { get; init; }
    public Button? rightButton { get; init; }
    public Label? rightBtnText { get; init; }
    public Image? rightBtnImage { get; init; }
    public Image? notiImage { get; init; }
    public Label? notiText { get; init; }

    /// <summary>The slots in drawing order, for adding the top-level ones to the row.</summary>
    public IEnumerable<Node> All() =>
        new Node?[]
        {
            backgroundImage, leftBannerImage, leftBannerText, indexText, leftImage, leftImageMask, leftImage2,
            leftImageButton, notiImage, notiText, leftText1, leftText2, rightImage, rightText1,
            rightButton, rightBtnImage, rightBtnText,
        }.OfType<Node>();
}
