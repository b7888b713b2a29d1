/*
 * Checks the dialog that edits lists of whole numbers as text, one field for each list and commas
 * between the numbers. Open shows it in a DevToolsScene with its save callback adding to _saved,
 * and Ok fills the fields, taps OK and waits a second for the close. The tests then look at two
 * things: whether _saved received anything, and what became of the caller's own lists, which the
 * dialog changes in place.
 */
using Tarvell.DevTools;
using Tarvell.Screens;
using Tarvell.Tests.Data;

namespace Tarvell.Tests.DevTools;

[Collection(GlobalState.Name)]
public sealed class DeveloperInputDialogTests : IDisposable
{
    private readonly DevToolsScene _scene = new();
    /// <summary>
    /// Gains one entry for each call of the save callback, so an empty list means that nothing was
    /// saved.
    /// </summary>
    private readonly List<List<List<int>>> _saved = new();

    public void Dispose() => _scene.Dispose();

    private DeveloperInputDialog Open(List<List<int>>? rows) =>
        _scene.Open<DeveloperInputDialog>(ScreenType.DeveloperInputDialog, new DeveloperInputDialogData
        {
            title = "LISTS", inputFieldIntValues = rows, onSave = _saved.Add,
        });

    /// <summary>
    /// Fields for which no text is given keep what the dialog put there, so calling this without
    /// texts confirms the lists as shown.
    /// </summary>
    private void Ok(DeveloperInputDialog dialog, params string[] fields)
    {
        for (var i = 0; i < fields.Length; i++)
            dialog.inputFieldList[i].Text = fields[i];
        _scene.Tap(dialog.dialog, "BtnOk");
        _scene.Host.StepSeconds(1f);
    }

    /// <summary>
    /// Pieces that do not read as an int are dropped without an error. For " 7 ,-3," the spaces are
    /// accepted and the empty last piece falls away, leaving 7 and -3. 2147483648 is one above the
    /// largest int, so only the 4 remains.
    /// </summary>
    [Theory]
    [InlineData("1,12,2", new[] { 1, 12, 2 })]
    [InlineData("5", new[] { 5 })]
    [InlineData("1,,2", new[] { 1, 2 })]
    [InlineData("1,x,3", new[] { 1, 3 })]
    [InlineData(" 7 ,-3,", new[] { 7, -3 })]
    [InlineData("", new int[0])]
    [InlineData("2147483648,4", new[] { 4 })]
    public void A_field_s_numbers_are_its_pieces_between_commas_that_read_as_whole_numbers(string text, int[] numbers) =>
        Assert.Equal(numbers, DeveloperInputDialog.getNumberList(text));

    [Fact]
    public void A_row_is_shown_joined_by_commas_and_OK_on_it_saves_the_caller_s_own_lists_back_unchanged()
    {
        var row = new List<int> { 1, 12, 2 };
        var rows = new List<List<int>> { row };
        var dialog = Open(rows);
        Assert.Equal("1,12,2", dialog.inputFieldList[0].Text);

        Ok(dialog);

        var saved = Assert.Single(_saved);
        // The outer list handed to the callback is a new one, but the rows in it are the caller's
        // own objects.
        Assert.NotSame(rows, saved);
        Assert.Same(row, Assert.Single(saved));
        Assert.Equal([1, 12, 2], row);
        Assert.False(_scene.IsOpen(ScreenType.DeveloperInputDialog));
    }

    [Fact]
    public void A_one_number_field_gives_its_row_that_number()
    {
        var rows = new List<List<int>> { new() { 3 } };
        var dialog = Open(rows);

        Ok(dialog, "5");

        Assert.Equal([5], Assert.Single(Assert.Single(_saved)));
    }

    /// <summary>
    /// Both texts read as two numbers while the row has three. The counts must match, so the row is
    /// left alone and the callback is not called.
    /// </summary>
    [Theory]
    [InlineData("1,,2")]
    [InlineData("1,x,3")]
    public void A_field_that_does_not_give_the_row_s_count_shows_the_error_with_its_index_and_saves_nothing(string text)
    {
        var rows = new List<List<int>> { new() { 9, 9, 9 } };
        var dialog = Open(rows);

        Ok(dialog, text);

        Assert.Empty(_saved);
        Assert.Equal([9, 9, 9], rows[0]);
        // The dialog closes on an error as well, and the message takes its place.
        Assert.False(_scene.IsOpen(ScreenType.DeveloperInputDialog));
        var info = (InfoDialog)_scene.Stack.NodeOf(ScreenType.InfoDialog)!;
        var shown = (InfoData)DevToolsScene.ShownRecordOf(info)!;
        Assert.Equal(("ERROR", "Error in input values index: 0", Tarvell.Engine.Core.Widgets.TextAlignment.Bottom, false),
            (shown.title, shown.infoText, shown.textAlignment, shown.showOppsImage));
        Assert.Contains(DeveloperInputDialog.CountError, _scene.App.Log);
    }

    /// <summary>
    /// Field 0 gives one number for a row of two and fails; field 1 matches and is written. Field 2
    /// fails in the same way and its index replaces the 0 in the message; field 3 is still written.
    /// One failing row is enough to hold back the save, but it does not undo the rows that matched.
    /// </summary>
    [Fact]
    public void The_last_failing_row_is_the_one_reported_and_rows_that_matched_are_written_all_the_same()
    {
        var rows = new List<List<int>> { new() { 1, 1 }, new() { 2, 2 }, new() { 3, 3 }, new() { 4 } };
        var dialog = Open(rows);

        Ok(dialog, "1", "20,21", "3", "40");

        Assert.Empty(_saved);
        Assert.Equal("Error in input values index: 2", ((InfoData)DevToolsScene.ShownRecordOf(_scene.Stack.NodeOf(ScreenType.InfoDialog)!)!).infoText);
        Assert.Equal(new[] { new[] { 1, 1 }, [20, 21], [3, 3], [40] }, rows.Select(r => r.ToArray()));
    }

    [Fact]
    public void Rows_beyond_the_dialog_s_fields_are_left_as_they_are_and_the_rest_is_saved()
    {
        // Two rows more than there are fields. With six fields that makes eight rows, and the last
        // two keep their 7 and 8.
        var rows = Enumerable.Range(1, DeveloperInputDialog.FieldCount + 2).Select(n => new List<int> { n }).ToList();
        var dialog = Open(rows);

        Ok(dialog, "10", "20", "30", "40", "50", "60");

        Assert.Single(_saved);
        Assert.Equal([10, 20, 30, 40, 50, 60, 7, 8], rows.Select(r => r[0]));
    }

    [Fact]
    public void Fields_without_a_row_are_hidden()
    {
        var dialog = Open([[1], [2]]);

        Assert.Equal([true, true, false, false, false, false], dialog.inputFieldList.Select(f => f.Active));
    }

    [Fact]
    public void Opened_without_lists_OK_only_closes()
    {
        var dialog = Open([[1, 2]]);
        Ok(dialog);
        // The first round ends in a normal save, which is cleared here. The second opening then
        // shows that no lists from the first are used when none are passed.
        _saved.Clear();

        dialog = Open(null);
        Ok(dialog, "5,6");

        Assert.Empty(_saved);
        Assert.False(_scene.IsOpen(ScreenType.DeveloperInputDialog));
        Assert.False(_scene.IsOpen(ScreenType.InfoDialog));
    }

    [Fact]
    public void Cancel_and_back_close_without_saving_and_clear_the_first_field()
    {
        var rows = new List<List<int>> { new() { 1, 2 } };
        var dialog = Open(rows);
        dialog.inputFieldList[0].Text = "8,9";

        _scene.Tap(dialog.dialog, "BtnCancel");
        _scene.Host.StepSeconds(1f);

        Assert.Empty(_saved);
        Assert.Equal([1, 2], rows[0]);
        Assert.Equal("", dialog.inputFieldList[0].Text);
        // A listener left behind would run the old callback again at a later OK.
        Assert.Equal(0, dialog.OnSave!.ListenerCount);

        Open(rows);
        _scene.Host.Back();
        _scene.Host.StepSeconds(1f);
        Assert.Empty(_saved);
        Assert.False(_scene.IsOpen(ScreenType.DeveloperInputDialog));
    }
}
