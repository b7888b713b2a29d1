/*
 * Lets the player mark a wallpaper in a scrolling list and stores the choice only on leaving by
 * back. The constructor builds the fixed parts and the first item; Fill then tops up the items,
 * marks the stored wallpaper and schedules the scroll to it. Item indexes run one ahead of
 * wallpaper ids, since item 0 means no wallpaper: id 2 is item 3. Clicks change only
 * currentBGIndex and the frames, and OnBtnBack turns the index back into an id for ThemeManager.
 */
using System.Numerics;
using Tarvell.App;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;

namespace Tarvell.Screens.Themes;

/// <summary>The record of <see cref="BackgroundSelectorScreen"/>.</summary>
public sealed class BackgroundSelectorData
{
    public Action? onPop { get; init; }
}

/// <summary>One choice on the wallpaper screen: its picture, the selection frame and the button over both.</summary>
public sealed class BackgroundSelectorItem : Node
{
    // A screen's shape, small enough that about three stand in the list at once.
    public const float Width = 270f;
    public const float Height = 480f;

    public BackgroundSelectorItem(string name = "BackgroundSelectorItem") : base(name)
    {
        Size = new Vector2(Width, Height);
        // 28 units larger than the picture in both directions, so the frame reaches 14 units past
        // each edge.
        selectorImage = Add(new Image("SelectionFrame") { Size = Size + new Vector2(28f, 28f), Shape = ImageShape.RoundedRect, CornerRadius = 30f, OutlineWidth = 12f });
        background = Add(new Image("Picture") { Size = Size, Shape = ImageShape.RoundedRect, CornerRadius = 18f });
        btn = Add(new Button("Btn") { Size = Size, Colour = Colour.Clear });
    }

    public Image background { get; }
    public Image selectorImage { get; }
    public Button btn { get; }
}

/// <summary>
/// The wallpaper screen: "no wallpaper" and each wallpaper of the set. A choice is only marked;
/// leaving by back applies it, cancel drops it.
/// </summary>
public sealed class BackgroundSelectorScreen : ScreenBase<BackgroundSelectorData>
{
    public const float ScrollDelay = 0.2f;
    public const float ItemGap = 50f;
    public static readonly Colour SelectedFrame = Colour.FromBytes(220, 150, 255);
    public static readonly Colour PlainFrame = Colour.White;

    private readonly List<BackgroundSelectorItem> _itemsList = new();
    /// <summary>
    /// Keeps each button's current delegate, because a lambda created anew would not equal the
    /// subscribed one and could not remove it.
    /// </summary>
    private readonly Dictionary<Button, Action> _listeners = new();
    private readonly Node _timers;
    private readonly ScrollView _list;

    public BackgroundSelectorScreen() : base(ScreenType.BackgroundSelectorScreen)
    {
        Size = ScreenCanvas.Size;
        Add(new Image("Background") { Size = Size, Colour = Colour.FromBytes(22, 26, 44), RaycastTarget = true });
        Add(new Label("Title", "WALLPAPERS") { Size = new Vector2(700f, 120f), Position = new Vector2(0f, 840f), FontSize = 72f, Bold = true, Colour = DialogKit.TitleColour });
        var back = Add(new ExButton("BtnBack", GameIcon.Back, 120f, 120f) { Position = new Vector2(-440f, 840f), Colour = DialogKit.NeutralButton });
        back.Clicked += OnBtnBack;
        var cancel = Add(new ExButton("BtnCancel", "CANCEL", 300f, 110f) { Position = new Vector2(0f, -850f), Colour = DialogKit.NeutralButton });
        cancel.Clicked += onBtnCancel;
        _timers = Add(new Node("Timers"));
        _list = Add(new ScrollView("List", 1000f, 1480f) { Position = new Vector2(0f, 20f) });
        contentPanel = _list.Content;
        // The top-centre pivot goes with the negative offsets in Fill, which count downwards from
        // the content's top edge.
        contentPanel.Pivot = new Vector2(0.5f, 1f);
        // Item 0 stands for no wallpaper and exists before any Fill.
        defaultItem = contentPanel.Add(new BackgroundSelectorItem("Item0"));
        _itemsList.Add(defaultItem);
    }

    public Node contentPanel { get; }
    public BackgroundSelectorItem defaultItem { get; }
    public IReadOnlyList<BackgroundSelectorItem> itemsList => _itemsList;
    public int currentBGIndex { get; private set; }
    public ScrollView list => _list;

    protected override Action? CloseCallbackOf(BackgroundSelectorData record) => record.onPop;

    protected override void Fill(BackgroundSelectorData record)
    {
        var wallpapers = ThemeManager.Instance?.wallpaperSprites ?? Wallpapers.All;
        // Only the missing items are added, so a repeated Fill reuses the earlier ones. Five
        // wallpapers need six items.
        while (_itemsList.Count < wallpapers.Count + 1)
            _itemsList.Add(contentPanel.Add(new BackgroundSelectorItem("Item" + _itemsList.Count)));
        for (var i = 0; i < _itemsList.Count; i++)
        {
            var item = _itemsList[i];
            // Item centres lie 530 units apart (480 high plus a gap of 50): item 0 at -260, item 1
            // at -790.
            item.Position = new Vector2(0f, -20f - BackgroundSelectorItem.Height / 2f - i * (BackgroundSelectorItem.Height + ItemGap));
            ShowPicture(item, i == 0 ? null : wallpapers[i - 1]);
            Listen(item.btn, i);
        }
        contentPanel.Size = new Vector2(1000f, 40f + _itemsList.Count * (BackgroundSelectorItem.Height + ItemGap));

        var stored = ThemeManager.CurrentWallpaperId;
        // An id outside the set, including -1 for none, falls back to item 0.
        currentBGIndex = stored >= 0 && stored < wallpapers.Count ? stored + 1 : 0;
        MarkOnly(currentBGIndex);
        _list.ScrollPosition = Vector2.Zero;
        // Drops a scroll still pending from an earlier Fill before the new one is scheduled.
        _timers.KillTweens();
        _timers.DelayedCall(ScrollDelay, ScrollToCurrent);
    }

    private static void ShowPicture(BackgroundSelectorItem item, Wallpaper? wallpaper)
    {
        // A null wallpaper also clears the sprite, and the plain rectangle then shows the current
        // theme's game background colour.
        item.background.Sprite = wallpaper?.SpriteKey;
        item.background.Colour = wallpaper == null ? ThemeManager.CurrentTheme.gameBgColor.ToColour() : Colour.White;
    }

    /// <summary>Each button keeps exactly one listener, for its own item.</summary>
    private void Listen(Button button, int index)
    {
        // The old listener has to go first; otherwise each Fill would add another, and one click
        // would run onSelectionClick several times.
        if (_listeners.Remove(button, out var old))
            button.Clicked -= old;
        Action listener = () => onSelectionClick(index);
        _listeners[button] = listener;
        button.Clicked += listener;
    }

    private void ScrollToCurrent()
    {
        // Items 0 and 1 end at most 1030 units down and fit the 1480-unit view, so the list stays
        // at the top. Item 2 would end at 1560, so the list scrolls by 2 × 530 = 1060. The index
        // is read when the delay ends, so a click made meanwhile counts.
        if (currentBGIndex > 1)
            _list.ScrollPosition = new Vector2(_list.ScrollPosition.X, (BackgroundSelectorItem.Height + ItemGap) * currentBGIndex);
    }

    public void onSelectionClick(int index)
    {
        SoundController.instance?.playClickEffects();
        MarkOnly(index);
        currentBGIndex = index;
    }

    private void MarkOnly(int index)
    {
        // Repaints all frames, which clears the previous mark without having to remember it.
        for (var i = 0; i < _itemsList.Count; i++)
            _itemsList[i].selectorImage.Colour = i == index ? SelectedFrame : PlainFrame;
    }

    /// <summary>Back applies the marked choice, also when it did not change.</summary>
    public override void OnBtnBack()
    {
        SoundController.instance?.playClickEffects();
        // Item 0 becomes -1, the id for no wallpaper. The choice is stored and the theme change
        // published before OnPop runs, so the callback already sees the new wallpaper.
        ThemeManager.OnWallpaperChanged(currentBGIndex - 1);
        OnPop?.Invoke();
        Close();
    }

    public void onBtnCancel()
    {
        // The stored id is left alone, and the next Fill reads it again, so a cancelled mark does
        // not come back.
        OnPop?.Invoke();
        Close();
    }
}
