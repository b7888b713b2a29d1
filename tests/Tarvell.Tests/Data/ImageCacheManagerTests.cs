/*
 * Checks how ImageCacheManager cleans a folder of downloaded pictures in two steps, one by age and
 * one by count, each run at most about once a day. Tests create small files with chosen write and
 * read times relative to a ManualClock, run the manager, then look at which files are left.
 * checkAndUpdateImagesStorage runs the steps that are due and stores their times in the
 * preferences, while checkImagesExpiry and checkImagesStorageLimit are also called directly to
 * test one step alone. The preferences, clock, folder and log are shared by the managers made
 * within one test.
 */
using Tarvell.Tests.Fakes;
using Tarvell.Data;
using Tarvell.Engine.Core;

namespace Tarvell.Tests.Data;

public sealed class ImageCacheManagerTests : IDisposable
{
    /// <summary>
    /// The pictures go in a subfolder that nothing creates up front, so a test can start with it
    /// missing. Dispose therefore deletes the parent, and only if it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"tarvell-images-{Guid.NewGuid():N}", "Images");
    private readonly ManualClock _clock = new(new DateTime(2026, 6, 15, 12, 0, 0));
    private readonly FakePrefs _prefs = new();
    private readonly List<string> _log = new();

    public void Dispose()
    {
        var root = Path.GetDirectoryName(_folder)!;
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// A new manager for each call imitates a new start of the game: only the preferences, the
    /// clock and the files carry over.
    /// </summary>
    private ImageCacheManager Cache() => new(_prefs, _clock, _folder, _log.Add);

    private string Picture(string name, TimeSpan writtenAgo, TimeSpan readAgo)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, [1, 2, 3]);
        // Both times are set explicitly after writing, because the file system would stamp the
        // real time, which has nothing to do with the manual clock.
        File.SetLastWriteTimeUtc(path, _clock.UtcNow - writtenAgo);
        File.SetLastAccessTimeUtc(path, _clock.UtcNow - readAgo);
        return path;
    }

    private string[] Left() => Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToArray()!;

    private static TimeSpan H(double hours) => TimeSpan.FromHours(hours);

    [Fact]
    public void First_run_runs_both_steps_and_stores_both_times()
    {
        // Written 25 hours ago but read 72 seconds ago: the recent read must not save it.
        var old = Picture("old.png", H(25), H(0.02));
        var fresh = Picture("fresh.png", H(1), H(1));

        Cache().checkAndUpdateImagesStorage();

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
        foreach (var key in new[] { ImageCacheManager.ExpiryCheckKey, ImageCacheManager.StorageCheckKey })
        {
            Assert.True(PreferenceDate.TryParse(_prefs.GetString(key), out var stored), key);
            Assert.Equal(_clock.Now, stored);
        }
        Assert.Empty(_log);
    }

    [Fact]
    public void First_run_creates_a_missing_folder()
    {
        Cache().checkAndUpdateImagesStorage();
        Assert.True(Directory.Exists(_folder));
    }

    [Fact]
    public void A_second_start_within_a_day_runs_neither_step()
    {
        Cache().checkAndUpdateImagesStorage();
        var storedTimes = (_prefs.GetString(ImageCacheManager.ExpiryCheckKey), _prefs.GetString(ImageCacheManager.StorageCheckKey));

        // At 23.9 hours neither step is due. The folder then holds 601 pictures, all older than a
        // day and over the count limit, so either step would have deleted some had it run.
        _clock.Advance(H(23.9));
        var old = Picture("old.png", H(48), H(48));
        for (var i = 0; i < 600; i++)
            Picture($"p{i:D3}.png", H(30), H(30));
        Cache().checkAndUpdateImagesStorage();

        Assert.True(File.Exists(old));
        Assert.Equal(601, Left().Length);
        Assert.Equal(storedTimes, (_prefs.GetString(ImageCacheManager.ExpiryCheckKey), _prefs.GetString(ImageCacheManager.StorageCheckKey)));

        // Now 24.1 hours have passed since the stored times, so the steps are due. All the
        // pictures were written at least 30 hours ago, so the folder ends up empty.
        _clock.Advance(H(0.2));
        Cache().checkAndUpdateImagesStorage();
        Assert.Empty(Left());
    }

    [Fact]
    public void Expiry_goes_by_the_write_time_even_for_a_picture_read_a_minute_ago()
    {
        var written25hAgo = Picture("a.png", H(25), TimeSpan.FromMinutes(1));
        var written23hAgo = Picture("b.png", H(23), H(23));

        Cache().checkImagesExpiry();

        Assert.False(File.Exists(written25hAgo));
        Assert.True(File.Exists(written23hAgo));
    }

    [Fact]
    public void A_full_folder_of_recent_pictures_keeps_the_401_most_recently_used()
    {
        // Picture i was read i minutes ago: p000 is the most recent, p599 the least.
        for (var i = 0; i < 600; i++)
            Picture($"p{i:D3}.png", H(2), TimeSpan.FromMinutes(i));

        Cache().checkImagesStorageLimit();

        // With 600 pictures the limit of 500 is exceeded, and the step cuts down to 401 rather
        // than to 500: p000 to p400 stay and 199 go. The zero-padded names make the sorted file
        // list follow the numbers.
        var expected = Enumerable.Range(0, 401).Select(i => $"p{i:D3}.png").ToArray();
        Assert.Equal(expected, Left());
    }

    [Fact]
    public void The_count_step_first_drops_pictures_not_used_for_a_day()
    {
        for (var i = 0; i < 450; i++)
            Picture($"recent{i:D3}.png", H(2), H(1));
        for (var i = 0; i < 60; i++)
            Picture($"unread{i:D3}.png", H(2), H(30));

        // The 510 pictures exceed 500, so the step starts and removes the 60 last read 30 hours
        // ago. The remaining 450 are within the limit, so they are not cut down further to 401.
        Cache().checkImagesStorageLimit();

        var left = Left();
        Assert.Equal(450, left.Length);
        Assert.All(left, name => Assert.StartsWith("recent", name));
    }

    [Fact]
    public void Exactly_500_pictures_are_left_alone_whatever_their_age()
    {
        // Each picture was last read 40 hours ago or more, so the day rule would remove them all
        // if the step started. It starts only above 500, not at 500.
        for (var i = 0; i < 500; i++)
            Picture($"p{i:D3}.png", H(20), H(40 + i));

        Cache().checkImagesStorageLimit();

        Assert.Equal(500, Left().Length);
    }

    [Fact]
    public void A_damaged_check_time_counts_as_never_run()
    {
        _prefs.SetString(ImageCacheManager.ExpiryCheckKey, "not a date");
        var old = Picture("old.png", H(30), H(30));

        Cache().checkAndUpdateImagesStorage();

        // An unreadable stored time is not an error: nothing is logged, the step runs, and a valid
        // time replaces the bad text.
        Assert.Empty(_log);
        Assert.False(File.Exists(old));
        Assert.True(PreferenceDate.TryParse(_prefs.GetString(ImageCacheManager.ExpiryCheckKey), out _));
        Assert.True(_prefs.HasKey(ImageCacheManager.StorageCheckKey));
    }

    [Fact]
    public void A_step_that_fails_still_counts_as_run()
    {
        // A file where the folder should be: creating the folder fails.
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        File.WriteAllText(_folder, "in the way");

        Cache().checkAndUpdateImagesStorage();

        // The failure ends the whole call without throwing. The expiry time is stored although its
        // step failed, so that step waits for its next turn, while the count step is not reached
        // and stays due.
        Assert.Single(_log);
        Assert.True(_prefs.HasKey(ImageCacheManager.ExpiryCheckKey));
        Assert.False(_prefs.HasKey(ImageCacheManager.StorageCheckKey));
    }
}
