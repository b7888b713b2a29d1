using Raylib_cs;
using Tarvell.Engine.Core;
using Tarvell.Engine.Rendering;

namespace Tarvell.Engine.Tests;

public class KeyPressesTests
{
    private static List<Key> Feed(KeyboardKey[] queued, KeyboardKey[] repeating)
    {
        var queue = new Queue<KeyboardKey>(queued);
        var keys = new List<Key>();
        KeyPresses.Feed(queue.DequeueOrNull, repeating.Contains, keys.Add);
        Assert.Empty(queue); // the window's queue is drained every frame
        return keys;
    }

    public static TheoryData<KeyboardKey[], KeyboardKey[], Key[]> Frames => new()
    {
        // A tap within one frame: queued, but the key is already up when the frame looks.
        { [KeyboardKey.Escape], [], [Key.Back] },
        // Two quick taps between two frames are two presses.
        { [KeyboardKey.Escape, KeyboardKey.Escape], [], [Key.Back, Key.Back] },
        // A key held down: no new press, one key per auto-repeat.
        { [], [KeyboardKey.Backspace], [Key.Backspace] },
        { [], [], [] },
        // Keys the game does not use are skipped, the rest keep their order.
        { [KeyboardKey.A, KeyboardKey.Enter, KeyboardKey.KpEnter], [], [Key.Enter, Key.Enter] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void EveryQueuedPressAndRepeatIsOneKey(KeyboardKey[] queued, KeyboardKey[] repeating, Key[] expected)
    {
        Assert.Equal(expected, Feed(queued, repeating));
    }

    [Fact]
    public void AQuickEscapeTapGoesBackOnce()
    {
        var host = new HeadlessHost();
        var backs = 0;
        host.Engine.BackKey += () => backs++;

        KeyPresses.Feed(new Queue<KeyboardKey>([KeyboardKey.Escape]).DequeueOrNull, _ => false, host.Engine.Input.KeyDown);
        host.Step();
        host.Step();

        Assert.Equal(1, backs);
    }
}

internal static class QueueOfKeys
{
    public static KeyboardKey DequeueOrNull(this Queue<KeyboardKey> queue) =>
        queue.Count > 0 ? queue.Dequeue() : KeyboardKey.Null;
}
