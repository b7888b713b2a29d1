namespace Tarvell.Screens.Themes;

/// <summary>
/// The block sprite ids the themes use. Our block pictures are drawn from shapes, so a sprite id
/// names a way of drawing a layer rather than a picture file.
/// </summary>
public static class BlockSprites
{
    /// <summary>A flat rounded square.</summary>
    public const int Flat = 0;

    /// <summary>A rounded square with a lit top edge and a shaded bottom edge.</summary>
    public const int Bevelled = 1;

    /// <summary>A smaller rounded square set inside the face.</summary>
    public const int InnerPlate = 2;

    /// <summary>Four small diamonds in the corners.</summary>
    public const int CornerGems = 3;

    /// <summary>Every id, in order (id = index).</summary>
    public static readonly IReadOnlyList<int> All = new[] { Flat, Bevelled, InnerPlate, CornerGems };

    public static bool IsKnown(int id) => id >= 0 && id < All.Count;
}
