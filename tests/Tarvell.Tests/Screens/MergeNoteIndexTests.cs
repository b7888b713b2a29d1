/*
 * Checks the index that picks the next merge sound: it climbs by one per call, stops at the last
 * note and starts over after Reset.
 */
using Tarvell.Screens;

namespace Tarvell.Tests.Screens;

public class MergeNoteIndexTests
{
    [Fact]
    public void Notes_rise_then_hold_the_last_and_a_placement_restarts_them()
    {
        var index = new MergeNoteIndex();

        // With four notes the highest index is 3, so calls five to seven repeat it.
        var firstMove = Enumerable.Range(0, 7).Select(_ => index.Next(4)).ToArray();
        index.Reset();
        var secondMove = Enumerable.Range(0, 2).Select(_ => index.Next(4)).ToArray();

        Assert.Equal(new[] { 0, 1, 2, 3, 3, 3, 3 }, firstMove);
        Assert.Equal(new[] { 0, 1 }, secondMove);
    }

    [Fact]
    public void No_notes_means_nothing_to_play()
    {
        var index = new MergeNoteIndex();
        // With no notes the answer is -1, not an index; with one note it stays 0.
        Assert.Equal(-1, index.Next(0));
        Assert.Equal(0, index.Next(1));
        Assert.Equal(0, index.Next(1));
    }
}
