/*
 * Checks the board rules without any scene: undo, the power-ups, the developer's block list and
 * the easy start. Most tests load a small position through BoardFixture, make one move, then
 * compare the whole board, the score or the recorded events. Numbers in the pictures are
 * exponents, so a 3 stands for the block 8. The easy start tests keep their state in an in-memory
 * preference store, which lets a second instance read what the first one saved.
 */
using Tarvell.Board;
using Tarvell.Engine.Core;
using static Tarvell.Tests.Board.BoardFixture;
using K = Tarvell.Board.BoardEventKind;

namespace Tarvell.Tests.Board;

public class BoardHooksTests
{
    [Fact]
    public void UndoReturnsTheShotAndPutsTheNewCurrentBlockBackInTheSlot()
    {
        var rules = Rules(current: 2, ["9 . . . ."], maxExp: 9);
        // The slot's block becomes the current one after the shot, so it is noted here to prove
        // that hand-over below.
        var drawnAfterShot = rules.SlotExp;
        rules.Shoot(0);
        Assert.Single(OfKind(rules, K.UndoOffered));
        var currentAfterShot = rules.CurrentExp;

        Assert.True(rules.Undo());

        // The 2 landed under the 9 without merging; undo lifts it off and makes it current again,
        // while the block that had become current returns to the slot. A second undo finds nothing
        // to take back.
        Assert.Equal(Cells("9 . . . ."), Snapshot(rules));
        Assert.Equal((2, currentAfterShot), (rules.CurrentExp, rules.SlotExp));
        Assert.Equal(drawnAfterShot, currentAfterShot);
        Assert.False(rules.Undo());
    }

    [Fact]
    public void NoUndoAfterAShotThatMerged()
    {
        // The 9 shot at the 9 merges on landing, and a merge withdraws the offer: no event is
        // raised and Undo refuses.
        var rules = Rules(current: 9, ["9 . . . ."], maxExp: 9);
        rules.Shoot(0);
        Assert.Empty(OfKind(rules, K.UndoOffered));
        Assert.False(rules.UndoAvailable);
        Assert.False(rules.Undo());
    }

    [Fact]
    public void HammerTakesABlockOffAndTheLaneClosesUpAndMerges()
    {
        var rules = Rules(current: 1, ["3 5 . . .", "4 3 . . .", "3 . . . ."], maxExp: 9);

        Assert.True(rules.UseHammer(1, 0));

        // the lower 3 moves up between the two other 3s and takes both; the 5 it became then meets the 5
        Assert.Equal(Cells("6 . . . ."), Snapshot(rules));
        // Score counts the value of each merged result: three 3s make a 5, worth 32, then two 5s
        // make a 6, worth 64.
        Assert.Equal(new System.Numerics.BigInteger(32 + 64), rules.Score);
        Assert.Equal(4, Assert.Single(OfKind(rules, K.BlockRemoved)).Exp);
        // The hammer refuses an empty cell and reports it by returning false.
        Assert.False(rules.UseHammer(3, 3));
    }

    [Fact]
    public void SwapEvaluatesBothBlocks()
    {
        // After the swap row 0 reads 3 4 5. The 4 now has the other 4 beneath it and they make a
        // 5, which meets the 5 beside it and makes the 6.
        var rules = Rules(current: 1, ["3 5 4 . .", ". 4 . . ."], maxExp: 9);

        Assert.True(rules.UseSwap(0, 1, 0, 2));

        Assert.Equal(Cells("3 6 . . ."), Snapshot(rules));
        Assert.Single(OfKind(rules, K.Swapped));
        // Swapping with an empty cell is refused, so both ends must hold a block.
        Assert.False(rules.UseSwap(0, 1, 4, 4));
    }

    [Fact]
    public void BlastRemovesItsCellsAndClosesUpAfterTheShortWait()
    {
        var rules = Rules(current: 1, ["3 5 4 . .", "4 6 . . .", "6 . . . ."], maxExp: 9);

        // Cell (4, 4) is empty, so three targets yield only two BlockRemoved events. Lane 0 then
        // moves up by one and lane 1 keeps its 5; no equal blocks touch, so nothing merges
        // afterwards.
        rules.UseBlast([(0, 0), (1, 1), (4, 4)]);

        Assert.Equal(BoardRules.PowerUpCompactionSeconds, Assert.Single(OfKind(rules, K.RemovalDone)).Delay);
        Assert.Equal(2, OfKind(rules, K.BlockRemoved).Length);
        Assert.Equal(Cells("4 5 4 . .", "6 . . . ."), Snapshot(rules));
    }

    [Fact]
    public void BlockDoublingStepsUpWithoutScore()
    {
        var rules = Rules(current: 1, ["3 4 . . ."], maxExp: 9);

        Assert.True(rules.UseBlockDoubling(0, 0)); // 3 becomes 4 and merges with its neighbour

        Assert.Equal(Cells("5 . . . ."), Snapshot(rules));
        Assert.Equal(new System.Numerics.BigInteger(32), rules.Score); // the merge only
    }

    [Fact]
    public void DeveloperListKeepsOnlyExponentsAndRepeats()
    {
        // With the next block hidden, the assertions follow CurrentExp rather than the slot.
        var rules = Rules(current: 1, ["3 4 . . ."], maxExp: 9,
            config: BoardConfig.Default with { NextBlockVisible = false });

        // Of the seven entries only 3 and 5 survive: text, the empty entry, 0, 609 and -2 are
        // dropped. Setting the list also clears the board and makes its first entry the current
        // block.
        rules.SetDeveloperBlockList("3,x,,5,0,609,-2");

        Assert.Equal([3, 5], rules.DeveloperBlockList);
        Assert.Equal(Cells(". . . . ."), Snapshot(rules));
        Assert.Equal(3, rules.CurrentExp);
        var drawn = new List<int>();
        // Separate lanes receive 3, 5 and 3, so no equal neighbours meet. The list starts over
        // once used up, which gives 5, 3, 5 after the opening 3.
        for (var lane = 0; lane < 3; lane++)
        {
            rules.Shoot(lane);
            drawn.Add(rules.CurrentExp);
        }
        Assert.Equal([5, 3, 5], drawn);
    }

    /// <summary>
    /// Holds every value as text whatever its type, so a missing key gives the default, but GetInt
    /// on stored text that is not a number throws.
    /// </summary>
    private sealed class MemoryPreferences : IPreferences
    {
        private readonly Dictionary<string, string> _values = [];
        public bool HasKey(string key) => _values.ContainsKey(key);
        public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? int.Parse(v) : defaultValue;
        public float GetFloat(string key, float defaultValue = 0) => _values.TryGetValue(key, out var v) ? float.Parse(v) : defaultValue;
        public string GetString(string key, string defaultValue = "") => _values.GetValueOrDefault(key, defaultValue);
        public void SetInt(string key, int value) => _values[key] = value.ToString();
        public void SetFloat(string key, float value) => _values[key] = value.ToString();
        public void SetString(string key, string value) => _values[key] = value;
        public void DeleteKey(string key) => _values.Remove(key);
        public void DeleteAll() => _values.Clear();
        public void Save() { }
    }

    [Fact]
    public void EasyStartEndsAtItsLimitOfChains()
    {
        var prefs = new MemoryPreferences();
        var easy = new EasyStart(prefs, new SeededRandom(1));
        var finished = 0;
        easy.Finished += () => finished++;
        easy.OnTutorialEnd();
        Assert.Equal(EasyStart.InProgress, prefs.GetString(EasyStart.PreferenceKey));

        // Stops one chain short of the limit to show that the easy start is still on there, and
        // that the next chain alone ends it.
        for (var i = 0; i < EasyStart.MergesLimit - 1; i++)
            easy.TrackMerges();
        Assert.True(easy.IsOn);
        easy.TrackMerges();

        Assert.False(easy.IsOn);
        Assert.Equal(1, finished);
        Assert.Equal(EasyStart.Done, prefs.GetString(EasyStart.PreferenceKey));
        // A new instance over the same preferences reads Done and stays off, so the ending
        // outlasts the object.
        Assert.False(new EasyStart(prefs, new SeededRandom(1)).IsOn);
    }

    [Fact]
    public void EasyStartGivesTwosAndFoursAndEndsOnceTheWindowMovesOn()
    {
        var prefs = new MemoryPreferences();
        // The preference must be written before EasyStart is built, so that the new instance finds
        // the easy start already under way.
        prefs.SetString(EasyStart.PreferenceKey, EasyStart.InProgress);
        var easy = new EasyStart(prefs, new SeededRandom(2));
        var rules = new BoardRules(BoardConfig.Default, new SeededRandom(2), easy);
        rules.LoadSavedGame(Json(Cells(". . . . ."), current: 1, maxExp: 9), out _);

        for (var lane = 0; lane < 5; lane++)
        {
            rules.Shoot(lane);
            // The loaded window begins at 1 and would allow higher draws; the easy start holds the
            // slot to exponents 1 and 2, the blocks 2 and 4.
            Assert.InRange(rules.SlotExp, 1, 2);
        }

        // past the window's first place a drawn block ends the easy start at once
        rules.LoadSavedGame(Json(Cells(". . . . ."), current: 2, winMin: 2, maxExp: 11), out _);
        rules.Shoot(0);
        Assert.False(easy.IsOn);
        Assert.Equal(EasyStart.Done, prefs.GetString(EasyStart.PreferenceKey));
    }
}
