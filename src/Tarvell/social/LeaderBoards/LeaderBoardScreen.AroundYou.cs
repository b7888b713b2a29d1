using System.Globalization;
using System.Numerics;
using Tarvell.Data;

namespace Tarvell.Social.LeaderBoards;

// The players-around-you view: rows above the player, the own row, rows below, pooled across lists.
public sealed partial class LeaderBoardScreen
{
    private const float RankRowSpacing = 14f;

    /// <summary>Builds the view from <see cref="currentLBList"/>, which holds the player's own entry.</summary>
    public void populateRankLb()
    {
        var entries = currentLBList.OrderBy(entry => entry.rank).ToList();
        currentLBList = entries;
        var own = entries.FindIndex(entry => entry.userId == Profile?.userId);
        var maxExp = Profile?.maxExp ?? 1;
        rankLBExp = RankExponents.Calculate(entries.Select(e => RankExponents.ScoreOf(e.score)).ToList(), own, maxExp);
        createLBItmes(entries.Count, own);
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var row = userRankItemsAllItems[i];
            row.Active = true;
            row.userNameText.Text = getPlayerName(entry);
            row.userRankText.Text = entry.rank.ToString(CultureInfo.InvariantCulture);
            row.getUserImage(entry.facebookId, _services.graphBaseUrl());
            row.SetFlag(getUserFlag(entry.country));
            row.maxBlock.Set(rankLBExp[i]);
            if (i < own) row.SetBlocksAhead(rankLBExp[i] - maxExp);
            else if (i == own) saveUserRank(entry.rank, displayLBType);
            // A reused row must not keep its previous player's picture.
            if (row.userImageUrl.Length == 0)
                row.userImage.Sprite = AvatarPictures.SpriteFor(entry.avatar) ?? AvatarPictures.Placeholder;
        }
        LayoutRankRows();
    }

    /// <summary>Arranges <paramref name="count"/> rows with the player's at <paramref name="own"/>: pooled rows above, the own row, pooled rows below.</summary>
    public void createLBItmes(int count, int own)
    {
        userRankItemsAllItems.Clear();
        foreach (var row in _rowsAbove) row.Active = false;
        for (var i = 0; i < own; i++)
            userRankItemsAllItems.Add(Pooled(_rowsAbove, i, RankRowKind.Above));
        _ownRow ??= NewRankRow(RankRowKind.Own);
        _ownRow.Active = true;
        _ownRow.SetAsLastSibling();
        userRankItemsAllItems.Add(_ownRow);
        foreach (var row in _rowsBelow) row.Active = false;
        for (var j = 0; j < count - own - 1; j++)
            userRankItemsAllItems.Add(Pooled(_rowsBelow, j, RankRowKind.Below));
    }

    private UserRankLBComponent Pooled(List<UserRankLBComponent> pool, int index, RankRowKind kind)
    {
        if (index >= pool.Count) pool.Add(NewRankRow(kind));
        var row = pool[index];
        row.Active = true;
        row.SetAsLastSibling();
        return row;
    }

    private UserRankLBComponent NewRankRow(RankRowKind kind)
    {
        var row = rankContentPanel.Add(new UserRankLBComponent(kind) { Pictures = _services.pictures });
        row.Position = new Vector2(14f, 0f);
        row.Scale = Vector2.One;
        return row;
    }

    /// <summary>The panel lays its active rows out top-down in child order, centred as a column.</summary>
    private void LayoutRankRows()
    {
        var shown = new List<Tarvell.Engine.Core.Node>();
        foreach (var child in rankContentPanel.Children)
            if (child.Active) shown.Add(child);
        var height = shown.Sum(row => row.Size.Y) + RankRowSpacing * Math.Max(0, shown.Count - 1);
        var y = height / 2f;
        foreach (var row in shown)
        {
            row.Position = new Vector2(0f, y - row.Size.Y / 2f);
            y -= row.Size.Y + RankRowSpacing;
        }
    }
}
