using Tarvell.App;
using Tarvell.Engine.Core;

namespace Tarvell.Data;

/// <summary>
/// Keeps the downloaded-picture folder small: at most once a day it drops pictures older than a
/// day, and at most once a day it cuts a folder of more than 500 files down to the most recently
/// used ones.
/// </summary>
public sealed class ImageCacheManager
{
    public const string ExpiryCheckKey = "LastImageExpiryCheck";
    public const string StorageCheckKey = "LastImageStorageCheck";
    public const int MaxFiles = 500;
    public const int FilesKeptWhenCut = 401;
    private static readonly TimeSpan MaxAge = TimeSpan.FromHours(24);
    private static readonly TimeSpan CheckInterval = TimeSpan.FromHours(24);

    private readonly IPreferences _prefs;
    private readonly IClock _clock;
    private readonly Action<string> _log;

    /// <summary>The one cache tidier of the run; start-up sets it up before first use.</summary>
    public static ImageCacheManager? instance { get; set; }

    public string Folder { get; }

    public ImageCacheManager(IPreferences prefs, IClock clock, string imagesFolder, Action<string>? log = null)
    {
        _prefs = prefs;
        _clock = clock;
        Folder = imagesFolder;
        _log = log ?? GameLog.Log;
    }

    /// <summary>Runs each step that is due. Never throws: a failure is logged and the rest is skipped.</summary>
    public void checkAndUpdateImagesStorage()
    {
        try
        {
            if (IsDue(ExpiryCheckKey))
            {
                // Stored first, so a step that fails still waits a day before it is tried again.
                MarkRun(ExpiryCheckKey);
                checkImagesExpiry();
            }
            if (IsDue(StorageCheckKey))
            {
                MarkRun(StorageCheckKey);
                checkImagesStorageLimit();
            }
        }
        catch (Exception e)
        {
            _log("Catched Exception:" + e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>Deletes every picture last written more than a day ago.</summary>
    public void checkImagesExpiry()
    {
        Directory.CreateDirectory(Folder);
        var cutoff = _clock.UtcNow - MaxAge;
        foreach (var file in Pictures())
            if (file.LastWriteTimeUtc < cutoff)
                file.Delete();
    }

    /// <summary>
    /// Over 500 files: first drop what was written or read more than a day ago; still over 500:
    /// keep the 401 most recently read and drop the rest.
    /// </summary>
    public void checkImagesStorageLimit()
    {
        Directory.CreateDirectory(Folder);
        var files = Pictures();
        if (files.Count <= MaxFiles)
            return;

        var cutoff = _clock.UtcNow - MaxAge;
        foreach (var file in files)
            if (file.LastWriteTimeUtc < cutoff || file.LastAccessTimeUtc < cutoff)
                file.Delete();

        files = Pictures();
        if (files.Count <= MaxFiles)
            return;

        var leastRecentlyUsed = files
            .OrderByDescending(f => f.LastAccessTimeUtc)
            .ThenBy(f => f.Name, StringComparer.Ordinal)
            .Skip(FilesKeptWhenCut);
        foreach (var file in leastRecentlyUsed)
            file.Delete();
    }

    private List<FileInfo> Pictures() => new DirectoryInfo(Folder).GetFiles().ToList();

    private bool IsDue(string key)
    {
        var last = _prefs.GetDate(key, _clock.Now.AddDays(-30));
        return _clock.UtcNow - last.ToUniversalTime() > CheckInterval;
    }

    private void MarkRun(string key)
    {
        _prefs.SetString(key, PreferenceDate.ToText(_clock.Now));
        _prefs.Save();
    }
}
