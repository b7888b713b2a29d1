namespace Tarvell.Game;

/// <summary>What a score update asks of the saves.</summary>
public enum ScoreUpdateSave
{
    None,
    Local,
    Upload,
}

/// <summary>
/// The rhythm of the saves during play: every 51st score update saves locally, every 201st also
/// uploads; when both fall on one update the local save is made and the upload waits a turn.
/// </summary>
public sealed class SaveCadence
{
    public const int LocalEvery = 51;
    public const int UploadEvery = 201;

    public int profileUpdateLocalCounter { get; private set; }
    public int profileUpdateServerCounter { get; private set; }

    public ScoreUpdateSave Next()
    {
        profileUpdateLocalCounter++;
        profileUpdateServerCounter++;
        if (profileUpdateLocalCounter >= LocalEvery)
        {
            profileUpdateLocalCounter = 0;
            return ScoreUpdateSave.Local;
        }
        if (profileUpdateServerCounter >= UploadEvery)
        {
            profileUpdateServerCounter = 0;
            return ScoreUpdateSave.Upload;
        }
        return ScoreUpdateSave.None;
    }
}

/// <summary>The game is saved as play goes on, at the rhythm of <see cref="SaveCadence"/>.</summary>
public sealed partial class GameUIManager
{
    /// <summary>This scene's save rhythm (it starts afresh with each scene).</summary>
    public SaveCadence saveCadence { get; } = new();

    /// <summary>Score updates since the scene started.</summary>
    public int ScoreUpdates { get; private set; }

    partial void checkDoSaveGameAndProfile()
    {
        ScoreUpdates++;
        switch (saveCadence.Next())
        {
            case ScoreUpdateSave.Local:
                savePlayerProgress(false);
                break;
            case ScoreUpdateSave.Upload:
                savePlayerProgress(true);
                break;
        }
    }
}
