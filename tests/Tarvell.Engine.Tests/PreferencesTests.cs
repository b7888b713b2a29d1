/*
 * Checks the preference stores: the rules for keys and values, exact saving and loading, and what
 * survives a failed save or a damaged file. The file tests usually save or write a file and then
 * open a second PreferencesStore on the same path, so the values they read come from disk and not
 * from memory. Each test works in a temporary folder of its own, which Dispose removes.
 */
using Tarvell.Engine.Core;

namespace Tarvell.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// The folder is only named here, not created, so the first Save has to create it unless a test
    /// has done so.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarvell-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        // Some tests never write anything, and deleting a folder that does not exist would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Both stores must pass the same test; the memory store has no use for the path.
    /// </summary>
    public static TheoryData<Func<string, IPreferences>> Stores() => new()
    {
        _ => new MemoryPreferences(),
        path => new PreferencesStore(path),
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void KeysHoldOneKindOfValue(Func<string, IPreferences> make)
    {
        var p = make(FilePath);
        p.SetInt("a", 5);
        Assert.True(p.HasKey("a"));
        Assert.Equal(5, p.GetInt("a"));
        // A key holding an int is not converted when read as a float; the caller's default comes
        // back. Setting a string below replaces the int in the same way.
        Assert.Equal(-1f, p.GetFloat("a", -1f));
        p.SetString("a", "x");
        Assert.Equal(7, p.GetInt("a", 7));
        Assert.Equal("x", p.GetString("a"));
        p.DeleteKey("a");
        Assert.False(p.HasKey("a"));
        Assert.Equal("dflt", p.GetString("a", "dflt"));
        p.SetFloat("f", 1.5f);
        p.DeleteAll();
        Assert.False(p.HasKey("f"));
    }

    [Fact]
    public void SavedValuesComeBackExactly()
    {
        var p = new PreferencesStore(FilePath);
        p.SetInt("TutorialState", -1);
        p.SetInt("big", int.MinValue);
        p.SetFloat("volume", 0.1f);
        // JSON has no number for NaN, so the store needs another way to write it and read it back.
        p.SetFloat("odd", float.NaN);
        p.SetString("name", "Zoë \"quoted\" \n line");
        p.SetString("date", "-8585212345678901234");
        p.Save();

        var q = new PreferencesStore(FilePath);
        Assert.Equal(-1, q.GetInt("TutorialState"));
        Assert.Equal(int.MinValue, q.GetInt("big"));
        Assert.Equal(0.1f, q.GetFloat("volume"));
        Assert.True(float.IsNaN(q.GetFloat("odd")));
        Assert.Equal("Zoë \"quoted\" \n line", q.GetString("name"));
        Assert.Equal("-8585212345678901234", q.GetString("date"));
        Assert.Equal(6, q.Count);
    }

    [Fact]
    public void ATornWriteLeavesTheOldFileReadable()
    {
        var p = new PreferencesStore(FilePath);
        p.SetInt("coins", 10);
        p.Save();

        p.SetInt("coins", 99);
        // The hook throws during Save, before the new file takes the place of the old one. Save
        // does not pass the exception on, and the value 99 stays in memory.
        p.BeforeReplace = () => throw new IOException("power cut");
        p.Save();

        var after = new PreferencesStore(FilePath);
        Assert.Equal(10, after.GetInt("coins"));
        // The old file is still whole, so nothing had to be set aside.
        Assert.Null(after.SetAsidePath);

        // The failed save is retried by the next one.
        p.BeforeReplace = null;
        p.Save();
        Assert.Equal(99, new PreferencesStore(FilePath).GetInt("coins"));
    }

    [Fact]
    public void AHalfWrittenTemporaryFileIsIgnored()
    {
        var p = new PreferencesStore(FilePath);
        p.SetString("k", "old");
        p.Save();
        // The cut-off text lies beside the real file, which alone is read.
        File.WriteAllText(FilePath + ".tmp", "{\"string\":{\"k\":\"ne");
        Assert.Equal("old", new PreferencesStore(FilePath).GetString("k"));
    }

    [Theory]
    [InlineData("{\"int\":{\"coins\":5")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"int\":{\"coins\":\"five\"}}")]
    [InlineData("{\"int\":[]}")]
    [InlineData("{\"int\":{\"coins\":99999999999}}")]
    public void ACorruptFileStartsEmptyAndIsKeptAside(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var p = new PreferencesStore(FilePath);
        // None of these files yields a usable value: they are cut short, not JSON, not an object,
        // or hold a wrong type, a wrong section or a number above the int limit of 2147483647.
        Assert.Equal(0, p.Count);
        Assert.NotNull(p.SetAsidePath);
        // The damaged file is kept word for word, so later saves do not destroy what it held.
        Assert.Equal(content, File.ReadAllText(p.SetAsidePath!));

        p.SetInt("coins", 1);
        p.Save();
        Assert.Equal(1, new PreferencesStore(FilePath).GetInt("coins"));
    }

    [Theory]
    [InlineData("{\"int\":{\"music\":\"loud\",\"coins\":5},\"string\":{\"name\":\"Ann\"}}", "int 'music'")]
    [InlineData("{\"int\":{\"coins\":5},\"float\":{\"music\":{}},\"string\":{\"name\":\"Ann\"}}", "float 'music'")]
    [InlineData("{\"int\":{\"coins\":5,\"music\":4294967296},\"string\":{\"name\":\"Ann\"}}", "int 'music'")]
    [InlineData("{\"int\":{\"coins\":5},\"string\":{\"name\":\"Ann\",\"music\":7}}", "string 'music'")]
    [InlineData("{\"int\":{\"coins\":5},\"float\":[1],\"string\":{\"name\":\"Ann\"}}", "'float' is not an object")]
    public void OneBadValueDropsOnlyThatKeyAndTheFileIsKeptAside(string content, string dropped)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);

        var p = new PreferencesStore(FilePath);

        Assert.Equal(5, p.GetInt("coins"));
        Assert.Equal("Ann", p.GetString("name"));
        Assert.False(p.HasKey("music"));
        // One bad value gives one message, starting with its kind and key. 4294967296 counts as
        // bad because it does not fit an int, and a section that is not an object is reported as a
        // whole.
        Assert.StartsWith(dropped, Assert.Single(p.DroppedValues));
        Assert.Equal(content, File.ReadAllText(p.SetAsidePath!));

        // Saving writes only the values that were kept, so the next load has nothing to drop.
        p.Save();
        var reread = new PreferencesStore(FilePath);
        Assert.Equal(5, reread.GetInt("coins"));
        Assert.Equal("Ann", reread.GetString("name"));
        Assert.Empty(reread.DroppedValues);
    }

    [Fact]
    public void AMissingFileStartsEmpty()
    {
        var p = new PreferencesStore(FilePath);
        Assert.Equal(0, p.Count);
        // A missing file is not treated as a damaged one, and opening the store does not create
        // it.
        Assert.Null(p.SetAsidePath);
        Assert.False(File.Exists(FilePath));
    }
}
