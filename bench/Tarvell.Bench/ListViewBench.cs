using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvell.Engine.Core;
using Tarvell.Social.Lists;

namespace Tarvell.Bench;

/// <summary>
/// The leaderboard's list, headless: the frame that opens a 100-row list (20 rows filled at once,
/// 80 queued), and that frame followed by the first batch frame (10 more rows). The batch frame's
/// own cost is the difference. The list is reused, as a screen reuses its pool.
/// </summary>
[MemoryDiagnoser]
public class ListViewBench
{
    private HeadlessHost _host = null!;
    private ListViewManager _list = null!;
    private ListViewItemDesc[] _rows = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new ManualClock(new DateTime(2026, 1, 1)));
        _list = _host.Stage.Add(ListViewManager.Leaderboard("Bench", new Vector2(1000f, 1500f)));
        _rows = Enumerable.Range(0, 100).Select(i => new ListViewItemDesc
        {
            rowIndex = (i + 1).ToString(), leftText1 = "Player " + i, leftText2 = "GB", rightText1 = (100000 - i).ToString(),
            rightBtnText = "GIFT", hiddenField1 = "u" + i,
        }).ToArray();
        OpenAndFill(); // the pool grows to 100 once
    }

    [Benchmark]
    public void OpenHundredRowList()
    {
        Open();
        _host.Engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void OpenThenFirstBatchFrame()
    {
        Open();
        _host.Engine.RunFrame(1f / 60f);
        _host.Engine.RunFrame(0.25f);
    }

    private void Open()
    {
        _list.initListviewManager(_rows.Length, true);
        foreach (var row in _rows) _list.addItem(row);
        _list.itemsCompleted();
    }

    private void OpenAndFill()
    {
        Open();
        for (var i = 0; i < 10; i++) _host.Engine.RunFrame(0.25f);
    }
}
