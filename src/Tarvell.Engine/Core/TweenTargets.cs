namespace Tarvell.Engine.Core;

/// <summary>A node whose colour can be tweened (images, labels).</summary>
public interface IColoured
{
    Colour Colour { get; set; }
}

/// <summary>A node with a fill amount 0..1 (bars, radial fills).</summary>
public interface IFillable
{
    float FillAmount { get; set; }
}

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last ended (an endless turn keeps turning).</summary>
    Incremental,
}
