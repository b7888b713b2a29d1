namespace Tarvell.Board;

/// <summary>
/// A block as the screens around the board show it (home, help, theme previews): the same look as a
/// board block, without the board's crown, stars or touch handling. Its screen sets it again when it
/// opens or the theme changes.
/// </summary>
public sealed class BlockDummy : BlockPicture
{
    public BlockDummy(string name = "BlockDummy", float side = DefaultSide) : base(name, side) { }
}
