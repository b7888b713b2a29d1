namespace Tarvell.Data;

/// <summary>One promotional or rating pop-up as the pop-up rotation builds it.</summary>
public class PopUp
{
    /// <summary>A <see cref="Data.PopUpType"/> text.</summary>
    public string? PopUpType { get; set; }
    public string? Title { get; set; }
    public string? Message { get; set; }
    public string? BtnOkText { get; set; }
    public string? BtnCancelText { get; set; }
    public bool BtnOkPressed { get; set; }
    public bool BtnCancelPressed { get; set; }
    public bool doShow { get; set; }
    /// <summary>How often this kind was shown.</summary>
    public int popupCount { get; set; }
}
