using System.Globalization;
using System.Numerics;
using Tarvell.Board;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Social.LeaderBoards;

/// <summary>Which of the three row looks of the players-around-you view a row has.</summary>
public enum RankRowKind
{
    Above,
    Own,
    Below,
}

/// <summary>
/// One row of the players-around-you view: rank, picture or avatar, flag, name and a block
/// picture; a row above the player also says how many blocks ahead that player is.
/// </summary>
public sealed class UserRankLBComponent : Node
{
    public const float Width = 980f;
    public const float Height = 170f;
    private readonly PictureSlot _picture;

    public UserRankLBComponent(RankRowKind kind) : base("UserRank" + kind)
    {
        Kind = kind;
        Size = new Vector2(Width, Height);
        var tint = kind switch
        {
            RankRowKind.Own => Colour.FromBytes(24, 112, 92),
            RankRowKind.Above => Colour.FromBytes(52, 62, 104),
            _ => Colour.FromBytes(40, 48, 84),
        };
        background = Add(new Image("Background") { Size = Size, Shape = ImageShape.RoundedRect, CornerRadius = 30f, Colour = tint });
        userRankText = Add(new Label("UserRankText") { Size = new Vector2(150f, 80f), Position = new Vector2(-400f, 0f), FontSize = 44f, Bold = true, Colour = Colour.FromBytes(255, 214, 92) });
        userImage = Add(new Image("UserImage") { Size = new Vector2(124f, 124f), Position = new Vector2(-255f, 0f), Shape = ImageShape.Circle, Colour = Colour.White, Sprite = AvatarPictures.Placeholder });
        flagImage = Add(new Image("FlagImage") { Size = new Vector2(72f, 48f), Position = new Vector2(-200f, -52f), Shape = ImageShape.RoundedRect, CornerRadius = 10f, Colour = Colour.White });
        flagCode = Add(new Label("FlagCode") { Size = flagImage.Size, Position = flagImage.Position, FontSize = 26f, Bold = true, Colour = Colour.White });
        userNameText = Add(new Label("UserNameText") { Size = new Vector2(420f, 70f), Position = new Vector2(20f, kind == RankRowKind.Above ? 30f : 0f), FontSize = 40f, Bold = true, Alignment = TextAlignment.Left, Colour = Colour.FromBytes(236, 240, 250) });
        userGoalText = Add(new Label("UserGoalText") { Size = new Vector2(90f, 70f), Position = new Vector2(-130f + 100f, -36f), FontSize = 44f, Bold = true, RichText = true, Alignment = TextAlignment.Right, Colour = Colour.FromBytes(255, 160, 60), Active = kind == RankRowKind.Above });
        blocksAheadText = Add(new Label("BlocksAheadText") { Size = new Vector2(220f, 70f), Position = new Vector2(140f, -36f), FontSize = 26f, Bold = true, RichText = true, Alignment = TextAlignment.Left, Colour = Colour.FromBytes(255, 160, 60), Active = kind == RankRowKind.Above });
        maxBlock = Add(new BlockDummy("MaxBlock", 136f) { Position = new Vector2(390f, 0f) });
        _picture = new PictureSlot(userImage);
    }

    public RankRowKind Kind { get; }
    public Image background { get; }
    public BlockDummy maxBlock { get; }
    public Image userImage { get; }
    public Image flagImage { get; }
    public Label flagCode { get; }
    public Label userNameText { get; }
    public Label userRankText { get; }
    public Label userGoalText { get; }
    public Label blocksAheadText { get; }

    /// <summary>The address the picture slot wants; "" when none.</summary>
    public string userImageUrl { get => _picture.WantedUrl; private set => _picture.WantedUrl = value; }

    /// <summary>Where pictures load from; the run's service unless the screen brings one.</summary>
    public PictureService? Pictures { get; set; }

    /// <summary>The row shows <paramref name="fbId"/>'s picture from the network; without an id the slot is left as it is.</summary>
    public void getUserImage(string? fbId, string graphBaseUrl)
    {
        userImageUrl = string.IsNullOrEmpty(fbId) || graphBaseUrl.Length == 0 ? "" : graphBaseUrl + fbId + "/picture?width=128&height=128";
        if (userImageUrl.Length == 0) return;
        userImage.Sprite = AvatarPictures.Placeholder;
        (Pictures ?? PictureService.instance)?.Load(_picture, userImageUrl, PictureCacheForm.ReceivedBytes);
    }

    /// <summary>How many blocks ahead of the player: "BLOCK" for one.</summary>
    public void SetBlocksAhead(int blocks)
    {
        userGoalText.Text = "<voffset=.08em>" + blocks.ToString(CultureInfo.InvariantCulture);
        blocksAheadText.Text = blocks == 1 ? "BLOCK\nAHEAD" : "BLOCKS\nAHEAD";
    }

    public void SetFlag(string? code)
    {
        var (sprite, letters) = FlagPictures.Of(code);
        flagImage.Sprite = sprite;
        flagImage.Colour = code is null ? FlagBadge.Fallback : Colour.White;
        flagCode.Text = letters;
    }
}
