using System.Numerics;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Social.Lists;

/// <summary>
/// What the game's two scrolling lists share: a pool of row objects under the content panel of a
/// scroll view, laid out top-down in pool order (inactive rows take no room), filled from row
/// descriptions either at once or, past the first rows, in batches of ten every 0.25 s.
/// </summary>
public abstract class PooledListView<TRow, TDesc> : Node where TRow : Node where TDesc : class
{
    public const string PoolTooSmallError = "Make Sure that loadedItemCount <= itemList.Count";
    public const string CreateError = "new components Instantiate error";
    public const float BatchSeconds = 0.25f;
    public const int BatchSize = 10;
    private static readonly Vector2 NewRowPosition = new(14f, 0f);

    private Routine? _batch;

    protected PooledListView(string name, ScrollView scrollRect, List<TRow> pool) : base(name)
    {
        this.scrollRect = scrollRect;
        Size = scrollRect.Size;
        if (scrollRect.Parent is null) Add(scrollRect);
        itemList = pool;
        foreach (var row in pool) contentPanel.Add(row);
        LayoutRows();
    }

    public ScrollView scrollRect { get; }
    public Node contentPanel => scrollRect.Content;

    /// <summary>The pool, in display order; it grows as needed and never shrinks.</summary>
    public List<TRow> itemList { get; }

    /// <summary>The list has a scroll bar, which goes back to the top when a filling completes.</summary>
    public bool scrolbar { get; init; } = true;

    /// <summary>Shown in a picture slot while its picture loads, or when a row has no picture.</summary>
    public string? playerPlaceHolder { get; set; }

    public int loadedItemCount { get; set; } = 20;
    public int itemIndex { get; protected set; }
    public int startItemsLimit { get; protected set; } = 20;
    public bool isDelayUsed { get; protected set; }

    /// <summary>Descriptions waiting for the batch fill.</summary>
    public Queue<TDesc> itemDescList { get; } = new();

    /// <summary>Room between two rows.</summary>
    public float Spacing { get; set; } = 12f;

    public Action<string> LogError { get; set; } = GameLog.Log;

    /// <summary>The picture service the rows load through; the run's one unless a test brings its own.</summary>
    public PictureService? Pictures { get; set; }

    protected PictureService? PictureServiceInUse => Pictures ?? PictureService.instance;

    public void addItem(TDesc item)
    {
        if (!isDelayUsed || itemIndex < startItemsLimit)
            ApplyNext(item);
        else
            itemDescList.Enqueue(item);
    }

    /// <summary>The last row was added: back to the top, and the batch fill starts when delayed.</summary>
    public void itemsCompleted()
    {
        if (scrolbar) scrollRect.VerticalNormalizedPosition = 1f;
        // A batch still waiting goes on with the new queue; a second one would double the pace.
        if (isDelayUsed && _batch is not { IsRunning: true } && Engine is not null)
            _batch = this.StartRoutine(BatchFill());
    }

    /// <summary>Empties the queue and starts the row count anew (the first steps of every initialisation).</summary>
    protected void ResetFilling(bool delay)
    {
        isDelayUsed = delay;
        itemDescList.Clear();
        itemIndex = 0;
        startItemsLimit = loadedItemCount;
        if (loadedItemCount > itemList.Count) LogError(PoolTooSmallError);
    }

    /// <summary>Applies <paramref name="item"/> to the next pool row and moves on.</summary>
    protected void ApplyNext(TDesc item)
    {
        if (itemIndex >= itemList.Count && !CreateRows(1)) return;
        Apply(itemList[itemIndex], itemIndex, item);
        itemIndex++;
        LayoutRows();
    }

    protected abstract void Apply(TRow row, int index, TDesc item);

    /// <summary>The template for the next new row.</summary>
    protected abstract TRow? NewRow();

    /// <summary>Adds rows to the pool; false (logged) when one could not be made, and no more are made.</summary>
    protected bool CreateRows(int count)
    {
        for (var i = 0; i < count; i++)
        {
            TRow? row;
            try
            {
                row = NewRow();
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
            {
                row = null;
            }
            if (row is null)
            {
                LogError(CreateError);
                LayoutRows();
                return false;
            }
            row.Position = NewRowPosition;
            row.Rotation = 0f;
            row.Scale = Vector2.One;
            contentPanel.Add(row);
            itemList.Add(row);
        }
        LayoutRows();
        return true;
    }

    protected void SetRowsActive(int from, int to, bool active)
    {
        for (var i = from; i < to; i++) itemList[i].Active = active;
    }

    private IEnumerable<Wait> BatchFill()
    {
        while (itemDescList.Count > 0)
        {
            yield return Wait.ForSeconds(BatchSeconds);
            var k = Math.Min(itemDescList.Count, BatchSize);
            for (var i = 0; i < k; i++)
            {
                if (itemIndex < itemList.Count) itemList[itemIndex].Active = true;
                else if (!CreateRows(1)) yield break;
                ApplyNext(itemDescList.Dequeue());
            }
        }
    }

    /// <summary>Rows top-down in pool order; the content panel grows to hold them.</summary>
    public void LayoutRows()
    {
        var y = 0f;
        foreach (var row in itemList)
        {
            if (!row.Active) continue;
            row.Position = new Vector2(0f, -y - row.Size.Y / 2f);
            y += row.Size.Y + Spacing;
        }
        var height = MathF.Max(0f, y - Spacing);
        contentPanel.Size = new Vector2(contentPanel.Size.X, height);
        var offset = scrollRect.ScrollPosition;
        if (offset.Y > scrollRect.MaxOffset.Y) scrollRect.ScrollPosition = offset;
    }

    /// <summary>A picture slot's starting look: the placeholder while a picture loads, or the given sprite.</summary>
    protected void ShowPictureOrPlaceholder(Image? slot, string? sprite)
    {
        if (slot is null) return;
        slot.Sprite = sprite ?? playerPlaceHolder;
    }

    protected override void OnDestroyed()
    {
        itemDescList.Clear();
        base.OnDestroyed();
    }
}
