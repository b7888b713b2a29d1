namespace Tarvell.Data;

/// <summary>
/// The game's diagnostic log. Off for players (start-up switches it off; developer users switch it
/// on). Never give it tokens or request bodies.
/// </summary>
public static class GameLog
{
    public static bool Enabled { get; set; } = true;

    /// <summary>Where lines go when enabled; standard error unless the host sets a file.</summary>
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Log(string message)
    {
        if (!Enabled)
            return;
        try
        {
            Sink(message);
        }
        catch (IOException)
        {
            // A full disk or closed stream must not take the game down with it.
        }
    }

    /// <summary>"Catched Exception:" with the message, a line break and the stack trace.</summary>
    public static void LogException(Exception e) => Log("Catched Exception:" + e.Message + "\n" + e.StackTrace);
}
