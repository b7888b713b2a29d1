namespace Tarvell.Screens;

/// <summary>What every screen and dialog offers the screen stack.</summary>
public interface IScreen
{
    /// <summary>Fills the screen from the record of the push; the record keeps its exact type.</summary>
    void Init(object? data);

    /// <summary>Called by the stack as the screen leaves.</summary>
    void CleanUp();

    /// <summary>The screen's back action: the device back key or its close button.</summary>
    void OnBtnBack();
}
