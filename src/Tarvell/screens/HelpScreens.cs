/*
 * Builds three help screens, for play, power-ups and scoring, on one generic base that lays out
 * the panel, fixed texts and close button. Their records carry only a close callback, so the base
 * Fill merely fits the panel to the window. The play screen adds example blocks and a scrolling
 * table of number suffixes; its constructor creates them empty and its Fill gives them their
 * values before calling the base.
 */
using System.Globalization;
using System.Numerics;
using Tarvell.App;
using Tarvell.Board;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens;

public sealed class PlayHelpScreenData
{
    public Action? onPop { get; init; }
}

public sealed class PowerupsHelpScreenData
{
    public Action? onPop { get; init; }
}

public sealed class ScoringHelpScreenData
{
    public Action? onPop { get; init; }
}

/// <summary>The shared frame of the three help screens: a panel with a title, a text and a close button.</summary>
public abstract class HelpScreenBase<TData> : ScreenBase<TData> where TData : class
{
    /// <summary>
    /// Vertical positions are measured from the panel's centre, so the top edge is panelHeight / 2.
    /// The text box starts 180 below that edge and is 500 high, hence the extra 250 to its centre:
    /// a 900 panel puts it at y = 20.
    /// </summary>
    protected HelpScreenBase(ScreenType type, string title, string text, float panelHeight) : base(type)
    {
        DialogKit.Backdrop(this);
        dialog = DialogKit.Panel(this, 980f, panelHeight);
        DialogKit.Title(dialog, panelHeight / 2f - 90f).Text = title;
        infoText = DialogKit.Text(dialog, "InfoText", panelHeight / 2f - 180f - 250f, 500f, 34f);
        infoText.Alignment = TextAlignment.TopLeft;
        infoText.Text = text;
        var close = DialogKit.Button(dialog, "BtnClose", GameIcon.Close, 420f, panelHeight / 2f - 70f, DialogKit.NeutralButton, 100f);
        close.Clicked += OnBtnBack;
    }

    public Image dialog { get; }
    public Label infoText { get; }

    /// <summary>
    /// The record is not read here, as title and text were set in the constructor.
    /// </summary>
    protected override void Fill(TData record) => DialogFit.setDialogSize(dialog);
}

public sealed class PowerupsHelpScreen : HelpScreenBase<PowerupsHelpScreenData>
{
    public PowerupsHelpScreen() : base(ScreenType.PowerupsHelpScreen, Texts.HelpContents.powerupsTitleText, Texts.HelpContents.powerupsInfoText, 900f) { }
    protected override Action? CloseCallbackOf(PowerupsHelpScreenData record) => record.onPop;
}

public sealed class ScoringHelpScreen : HelpScreenBase<ScoringHelpScreenData>
{
    public ScoringHelpScreen() : base(ScreenType.ScoringHelpScreen, Texts.HelpContents.scoringTitleText, Texts.HelpContents.scoringInfoText, 900f) { }
    protected override Action? CloseCallbackOf(ScoringHelpScreenData record) => record.onPop;
}

/// <summary>How to play, with the table of what the letters on big blocks mean.</summary>
public sealed class PlayHelpScreen : HelpScreenBase<PlayHelpScreenData>
{
    /// <summary>
    /// RowText reads suffix i + 1, so both suffix tables need at least 21 entries for 20 rows.
    /// </summary>
    public const int AbbreviationRows = 20;

    public PlayHelpScreen() : base(ScreenType.PlayHelpScreen, Texts.HelpContents.playTitleText, Texts.HelpContents.playInfoText, 1760f)
    {
        var examples = dialog.Add(new Node("Examples") { Position = new Vector2(0f, 30f) });
        BlockDummy Block(string name, float x, float y) => examples.Add(new BlockDummy(name, 110f) { Position = new Vector2(x, y) });
        blocks2List = new[] { Block("Two1", -330f, 60f), Block("Two2", -190f, 60f), Block("Two3", -330f, -80f), Block("Two4", -190f, -80f), Block("Two5", -50f, -80f) };
        block4 = Block("Four", 90f, 60f);
        block8 = Block("Eight", 230f, -80f);
        block_K = Block("BlockK", 370f, 60f);
        blockInfinity = Block("Infinity", 370f, -80f);

        var table = dialog.Add(new ScrollView("Abbreviations", 900f, 620f) { Position = new Vector2(0f, -480f) });
        var prefixes = new List<Label>();
        var fromM = new List<BlockDummy>();
        for (int i = 0; i < AbbreviationRows; i++)
        {
            float y = -60f - i * 120f;
            prefixes.Add(table.Content.Add(new Label($"Prefix{i}") { Size = new Vector2(560f, 100f), Position = new Vector2(-120f, y), FontSize = 44f, RichText = true, Alignment = TextAlignment.Left }));
            // Row 0 gets no block, so this list has 19 entries and its entry k stands in row k +
            // 1.
            if (i > 0) fromM.Add(table.Content.Add(new BlockDummy($"Row{i}", 100f) { Position = new Vector2(300f, y) }));
        }
        // One step below the last row: y = -2460 with 20 rows.
        block_infinity = table.Content.Add(new BlockDummy("RowInfinity", 100f) { Position = new Vector2(300f, -60f - AbbreviationRows * 120f) });
        // 2520 high with 20 rows, which leaves 60 below the centre of the infinity block.
        table.Content.Size = new Vector2(900f, AbbreviationRows * 120f + 120f);
        // Puts the origin at the top edge, so the negative row positions run downwards inside the
        // content.
        table.Content.Pivot = new Vector2(0.5f, 1f);
        blocksPrefixTextList = prefixes;
        blocksFromMList = fromM;
    }

    public IReadOnlyList<BlockDummy> blocks2List { get; }
    public BlockDummy block4 { get; }
    public BlockDummy block8 { get; }
    public BlockDummy block_K { get; }
    public BlockDummy blockInfinity { get; }
    public BlockDummy block_infinity { get; }
    public IReadOnlyList<Label> blocksPrefixTextList { get; }
    public IReadOnlyList<BlockDummy> blocksFromMList { get; }

    protected override Action? CloseCallbackOf(PlayHelpScreenData record) => record.onPop;

    /// <summary>Row i of the table: the (i + 1)-th suffix and the power of ten it stands for.</summary>
    public static string RowText(int i, bool newTexts)
    {
        var suffix = newTexts ? AbbreviationUtility.abbreviations_B : AbbreviationUtility.abbreviations;
        // Row 0 shows exponent 3 and row 19 shows 60. An i without a suffix at i + 1 throws.
        return suffix[i + 1] + ": 10<sup> <size=50>" + (3 * (i + 1)).ToString(CultureInfo.InvariantCulture) + "</size></sup>";
    }

    /// <summary>
    /// The exponent of the k-th block of the rows from "M" on (k from 0): the smallest block reaching
    /// the next thousandfold, 20, 30, ... 290, 299, ... 579, 588, 598, 608.
    /// </summary>
    public static int RowBlockExponent(int k)
    {
        // Blocks are powers of two, and 2^20 = 1,048,576 is the first to reach a million. Ten more
        // doublings multiply by 1024, slightly over a thousand; the surplus adds up until nine
        // suffice, after 290 and again after 579. The table's 19 blocks stop at k = 18, exponent
        // 200.
        int exp = 20;
        for (int step = 0; step < k; step++)
            exp += exp is 290 or 579 ? 9 : 10;
        return exp;
    }

    protected override void Fill(PlayHelpScreenData record)
    {
        foreach (var two in blocks2List) two.Set(1);
        // The suffix set is chosen on each fill, so a changed flag shows the next time the screen
        // is filled.
        for (int i = 0; i < blocksPrefixTextList.Count; i++)
            blocksPrefixTextList[i].Text = RowText(i, Globals.isNewBlockTextAbbreviation);
        for (int k = 0; k < blocksFromMList.Count; k++)
            blocksFromMList[k].Set(RowBlockExponent(k));
        blockInfinity.Set(BoardRules.InfinityExp);
        block_infinity.Set(BoardRules.InfinityExp);
        block4.Set(2);
        block8.Set(3);
        // Set takes the exponent, not the value: 14 means 2^14 = 16,384, just as 1, 2 and 3 above
        // give 2, 4 and 8.
        block_K.Set(14);
        base.Fill(record);
    }
}
