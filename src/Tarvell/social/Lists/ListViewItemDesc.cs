using Tarvell.Engine.Core;

namespace Tarvell.Social.Lists;

/// <summary>What one row of a pooled list shows. Pictures are sprite keys.</summary>
public sealed class ListViewItemDesc
{
    public static readonly Colour DefaultRightBtnColor = Colour.FromBytes(44, 202, 144);
    public static readonly Colour DefaultLeftBannerColor = Colour.FromBytes(151, 92, 182);

    public string rowIndex { get; set; } = "";
    public string leftImage1Url { get; set; } = "";
    public string leftImage2Url { get; set; } = "";
    public string leftText1 { get; set; } = "";
    public string leftText2 { get; set; } = "";
    public string rightText1 { get; set; } = "";
    public string notiText { get; set; } = "";
    public string? rightImage1Sprite { get; set; }
    public string? leftImage1Sprite { get; set; }
    public string? leftImage2Sprite { get; set; }
    public string rightBtnText { get; set; } = "Button";
    public Colour rightBtnColor { get; set; } = DefaultRightBtnColor;
    public string? rightBtnSprite { get; set; }
    public string? backgroundSprite { get; set; }
    /// <summary>None hides the banner.</summary>
    public string? leftBannerSprite { get; set; }
    public Colour leftBannerColor { get; set; } = DefaultLeftBannerColor;
    public string leftBannerText { get; set; } = "";
    public bool leftImageMaskStatus { get; set; }
    public bool notiImageStatus { get; set; }
    /// <summary>The row's key, passed with both click events.</summary>
    public string hiddenField1 { get; set; } = "";
    /// <summary>Kept for the caller; never applied to the row.</summary>
    public string hiddenField2 { get; set; } = "";
}

/// <summary>What one row of the friends' gift list shows.</summary>
public sealed class GiftListViewItemDesc
{
    public string rowIndex { get; set; } = "1";
    public string leftImage1Url { get; set; } = "";
    public string leftText1 { get; set; } = "Ava Lindqvist";
    public string leftText2 { get; set; } = "Immature";
    public string rightText1 { get; set; } = "780";
    /// <summary>None clears the right image.</summary>
    public string? rightImage1Sprite { get; set; }
    public string? leftImage1Sprite { get; set; }
    public string rightBtnText { get; set; } = "Button";
    public Colour rightBtnColor { get; set; } = ListViewItemDesc.DefaultRightBtnColor;
    public bool isRightBtnEnable { get; set; } = true;
    public bool isToggleEnable { get; set; }
    /// <summary>False: the friend is already done, the toggle is fixed.</summary>
    public bool isToggleIntractable { get; set; }
    public bool isChecked { get; set; }
    public string hiddenField1 { get; set; } = "";
    public string hiddenField2 { get; set; } = "";
}
