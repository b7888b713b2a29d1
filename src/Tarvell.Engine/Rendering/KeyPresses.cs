using Raylib_cs;
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Rendering;

/// <summary>
/// The window's key presses as game keys. Presses come from the window's press queue, not from the
/// key's state at the frame's poll: a tap whose press and release both fall between two frames
/// leaves the key up at the poll, yet it is still one press.
/// </summary>
internal static class KeyPresses
{
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Back), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    ];

    /// <summary>
    /// One game key for every queued press (<paramref name="nextPressed"/> gives
    /// <see cref="KeyboardKey.Null"/> when the queue is empty) and for every auto-repeat of a held key.
    /// </summary>
    public static void Feed(Func<KeyboardKey> nextPressed, Func<KeyboardKey, bool> repeated, Action<Key> keyDown)
    {
        for (var pressed = nextPressed(); pressed != KeyboardKey.Null; pressed = nextPressed())
            if (TryMap(pressed, out var key))
                keyDown(key);
        foreach (var (raylibKey, key) in KeyMap)
            if (repeated(raylibKey))
                keyDown(key);
    }

    private static bool TryMap(KeyboardKey raylibKey, out Key key)
    {
        foreach (var (from, to) in KeyMap)
        {
            if (from != raylibKey) continue;
            key = to;
            return true;
        }
        key = default;
        return false;
    }
}
