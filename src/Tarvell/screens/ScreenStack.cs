namespace Tarvell.Screens;

/// <summary>The open screens, bottom first; the last one is in front.</summary>
public sealed class ScreenStack<T> where T : class
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T? Top => _items.Count == 0 ? null : _items[^1];
    public IReadOnlyList<T> BottomToTop => _items;

    public bool Contains(T item) => _items.Contains(item);

    public void Push(T item) => _items.Add(item);

    /// <summary>Takes the screen out wherever it is; the screens above it keep their order.</summary>
    public bool Remove(T item)
    {
        int index = _items.LastIndexOf(item);
        if (index < 0) return false;
        _items.RemoveAt(index);
        return true;
    }

    public void Clear() => _items.Clear();
}

/// <summary>
/// Which open screens are shown: the top one, and every screen under it while all screens above are
/// dialogs. A full screen hides everything below it.
/// </summary>
public static class ScreenLayout
{
    /// <param name="isDialog">For each screen bottom first: true for a dialog, false for a full
    /// screen, null when the screen has no template row.</param>
    /// <returns>For each screen bottom first: whether it stands on screen.</returns>
    public static bool[] Shown(IReadOnlyList<bool?> isDialog)
    {
        var shown = new bool[isDialog.Count];
        if (shown.Length == 0) return shown;
        int top = shown.Length - 1;
        shown[top] = true;
        // A top screen without a row is taken for a full screen; one further down for a dialog.
        bool allAboveAreDialogs = isDialog[top] ?? false;
        for (int i = top - 1; i >= 0; i--)
        {
            shown[i] = allAboveAreDialogs;
            allAboveAreDialogs &= isDialog[i] ?? true;
        }
        return shown;
    }
}
