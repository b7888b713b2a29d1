using System.Numerics;

namespace Tarvell.Engine.Core;

/// <summary>Keys the game reacts to. <see cref="Back"/> is Esc on the desktop.</summary>
public enum Key
{
    Back,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Tab,
    Space,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>A pointer event in design coordinates.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>
/// Raw input as the window (or a test) reports it, in design coordinates. Events are queued and
/// routed at the start of the next frame.
/// </summary>
public sealed class InputQueue
{
    internal enum Kind : byte { Down, Move, Up, Key, Text }

    internal readonly record struct Item(Kind Kind, Vector2 Position, Key Key, char Char);

    private readonly List<Item> _items = new();
    private readonly List<Item> _draining = new();

    public void PointerDown(Vector2 position) => _items.Add(new Item(Kind.Down, position, default, default));
    public void PointerMove(Vector2 position) => _items.Add(new Item(Kind.Move, position, default, default));
    public void PointerUp(Vector2 position) => _items.Add(new Item(Kind.Up, position, default, default));
    public void KeyDown(Key key) => _items.Add(new Item(Kind.Key, default, key, default));

    public void Text(char c)
    {
        if (!char.IsControl(c)) _items.Add(new Item(Kind.Text, default, default, c));
    }

    public void Text(ReadOnlySpan<char> text)
    {
        foreach (var c in text) Text(c);
    }

    internal List<Item> TakeAll()
    {
        _draining.Clear();
        _draining.AddRange(_items);
        _items.Clear();
        return _draining;
    }
}
