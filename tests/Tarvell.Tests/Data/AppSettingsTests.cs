/*
 * Exercises how AppSettings.Load builds one settings object from a settings.json beside the
 * executable and another in the data folder. A test writes one or both files, calls Load, then
 * checks the resulting values and often the list of problems that Load fills. The constructor and
 * Dispose give each test its own pair of folders, so no test sees another's files.
 * DataFolder.Resolve is also checked here, with environment variables supplied through a
 * dictionary. The last class reads the real settings file from the test output folder instead of a
 * temporary one.
 */
using Tarvell.Data;

namespace Tarvell.Tests.Data;

public sealed class AppSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the GUID gives every case
    /// its own root and parallel runs cannot collide.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"tarvell-settings-{Guid.NewGuid():N}");
    private string ExeFolder => Path.Combine(_root, "bin");
    private string DataDir => Path.Combine(_root, "data");

    /// <summary>
    /// The folders must exist before a test body runs, because File.WriteAllText creates a file but
    /// not its directory.
    /// </summary>
    public AppSettingsTests()
    {
        Directory.CreateDirectory(ExeFolder);
        Directory.CreateDirectory(DataDir);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Without_any_file_the_game_is_offline()
    {
        // Missing files are a normal state, not a problem: the values stay empty and the list gets
        // no entry.
        var problems = new List<string>();
        var s = AppSettings.Load(ExeFolder, DataDir, problems);

        Assert.Equal("", s.KorvoAPIServerURL);
        Assert.Equal("", s.KorvoContentServer);
        Assert.Empty(s.developerIds);
        Assert.Empty(problems);
    }

    [Fact]
    public void The_data_folder_file_overrides_key_by_key()
    {
        File.WriteAllText(Path.Combine(ExeFolder, "settings.json"),
            """{"KorvoAPIServerURL": "https://api.example.org/v1", "termsUrl": "https://example.org/terms", "developerIds": ["a", "b"]}""");
        // This file leaves out termsUrl, so the executable's value must survive. The developerIds
        // list is replaced as a whole, not merged: ["a", "b"] overridden by ["c"] gives ["c"], not
        // three entries.
        File.WriteAllText(Path.Combine(DataDir, "settings.json"),
            """{"KorvoAPIServerURL": "http://127.0.0.1:5005/", "developerIds": ["c"]}""");

        var s = AppSettings.Load(ExeFolder, DataDir);

        Assert.Equal("http://127.0.0.1:5005/", s.KorvoAPIServerURL);
        Assert.Equal("https://example.org/terms", s.termsUrl);
        Assert.Equal(["c"], s.developerIds);
    }

    [Fact]
    public void The_server_address_always_ends_in_a_slash()
    {
        // The value has a space at both ends and no final slash. Trimming has to come before the
        // slash is added, or the result would have a space inside it.
        File.WriteAllText(Path.Combine(ExeFolder, "settings.json"), """{"KorvoAPIServerURL": " https://api.example.org/v1 "}""");
        Assert.Equal("https://api.example.org/v1/", AppSettings.Load(ExeFolder, DataDir).KorvoAPIServerURL);
    }

    [Theory]
    [InlineData("http://api.example.org/", false)]
    [InlineData("ftp://api.example.org/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("api.example.org", false)]
    [InlineData("https://api.example.org/", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("http://localhost:8080/", true)]
    [InlineData("http://[::1]:8080/", true)]
    public void Plain_http_is_refused_except_to_this_computer(string address, bool allowed)
    {
        // With the $$ prefix only double braces interpolate, so the single outer braces stay
        // literal JSON.
        File.WriteAllText(Path.Combine(ExeFolder, "settings.json"), $$"""{"KorvoContentServer": "{{address}}"}""");
        var problems = new List<string>();

        var s = AppSettings.Load(ExeFolder, DataDir, problems);

        Assert.Equal(allowed ? address : "", s.KorvoContentServer);
        Assert.Equal(allowed, problems.Count == 0);
    }

    [Theory]
    [InlineData("privacyPolicyUrl", "legal/privacy-policy.html", true)]
    [InlineData("termsUrl", "file:///opt/tarvell/legal/terms-of-use.html", true)]
    [InlineData("termsUrl", "https://example.org/terms", true)]
    [InlineData("url_facebook", "legal/privacy-policy.html", false)]
    [InlineData("KorvoAPIServerURL", "file:///opt/tarvell/api", false)]
    public void Only_the_policy_pages_may_name_a_document_shipped_beside_the_game(string key, string value, bool kept)
    {
        File.WriteAllText(Path.Combine(ExeFolder, "settings.json"), $$"""{"{{key}}": "{{value}}"}""");

        var s = AppSettings.Load(ExeFolder, DataDir);

        // The property is looked up by its JSON key, so the key and the property name must match
        // exactly. A renamed property makes GetProperty return null and the test fail.
        Assert.Equal(kept ? value : "", (string?)typeof(AppSettings).GetProperty(key)!.GetValue(s));
    }

    [Fact]
    public void The_shipped_settings_point_the_policy_pages_at_documents_that_ship_with_the_game()
    {
        // DataDir is empty here, so the values come only from the settings file in the test output
        // folder.
        var s = AppSettings.Load(AppContext.BaseDirectory, DataDir);

        // A page that does not resolve gives null, which makes ReadAllText throw, so a missing
        // document fails the test as surely as a wrong heading does.
        foreach (var page in new[] { s.privacyPolicyUrl, s.termsUrl })
            Assert.Contains("<h1>Tarvell", File.ReadAllText(ShippedDocument.Resolve(page, AppContext.BaseDirectory)!), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"developerIds": 5}""")]
    public void A_broken_file_is_reported_and_the_defaults_kept(string content)
    {
        // The three cases break at different depths: text that does not parse, valid JSON whose
        // root is an array instead of an object, and a sound object with a value of the wrong
        // type.
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), content);
        var problems = new List<string>();

        var s = AppSettings.Load(ExeFolder, DataDir, problems);

        Assert.NotEmpty(problems);
        Assert.Equal("", s.KorvoAPIServerURL);
    }

    [Theory]
    [InlineData("""{"developerIds": "c", "supportMail": "help@example.org"}""", "developerIds")]
    [InlineData("""{"termsUrl": {"a": 1}, "supportMail": "help@example.org"}""", "termsUrl")]
    [InlineData("""{"supportMail": "help@example.org", "appsFlyerDevKey": [1, 2]}""", "appsFlyerDevKey")]
    public void One_bad_value_drops_only_its_key_and_the_executables_value_stands(string dataFile, string badKey)
    {
        // The executable's file holds a good value for each key the cases damage, so a dropped key
        // shows up as that value rather than as an empty default.
        File.WriteAllText(Path.Combine(ExeFolder, "settings.json"),
            """{"termsUrl": "https://example.org/terms", "developerIds": ["a"], "appsFlyerDevKey": "exe-key", "supportMail": "exe@example.org"}""");
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), dataFile);
        var problems = new List<string>();

        var s = AppSettings.Load(ExeFolder, DataDir, problems);

        // The good key in the same data file must still win. It comes after the bad key in two
        // cases and before it in the third, so reading may not stop at the bad value.
        Assert.Equal("help@example.org", s.supportMail);
        Assert.Equal("https://example.org/terms", s.termsUrl);
        Assert.Equal(["a"], s.developerIds);
        Assert.Equal("exe-key", s.appsFlyerDevKey);
        // Assert.Single returns the only entry, which must name the bad key so that a user can
        // find it.
        Assert.Contains(badKey, Assert.Single(problems));
    }

    [Fact]
    public void Data_folder_follows_xdg_then_home()
    {
        // The expected paths follow the Linux convention, so on other systems the test returns
        // early and counts as passed.
        if (!OperatingSystem.IsLinux())
            return;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/x/data", ["HOME"] = "/home/p" };
        Assert.Equal("/x/data/Tarvell", DataFolder.Resolve(k => env.GetValueOrDefault(k)));

        // The XDG rules accept only absolute paths, so a relative value is treated like an unset
        // one and the path falls back to .local/share under HOME.
        env["XDG_DATA_HOME"] = "relative/dir";
        Assert.Equal("/home/p/.local/share/Tarvell", DataFolder.Resolve(k => env.GetValueOrDefault(k)));

        env.Remove("XDG_DATA_HOME");
        Assert.Equal("/home/p/.local/share/Tarvell", DataFolder.Resolve(k => env.GetValueOrDefault(k)));
    }
}

public class ShippedSettingsTests
{
    [Fact]
    public void The_shipped_file_names_every_setting_and_keeps_the_game_offline()
    {
        var file = Path.Combine(AppContext.BaseDirectory, AppSettings.FileName);
        Assert.True(File.Exists(file));
        var keys = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file)).Properties().Select(p => p.Name).Order();
        // Both sides are sorted, so the order in the file does not matter, but the key sets must
        // be equal. Adding a writable instance property to AppSettings without adding its key to
        // the shipped file fails here, and so does a leftover key.
        Assert.Equal(typeof(AppSettings).GetProperties().Where(p => p.CanWrite && !p.GetMethod!.IsStatic).Select(p => p.Name).Order(), keys);

        var problems = new List<string>();
        // This data folder is never created, which also shows that Load accepts a missing folder
        // without reporting a problem.
        var s = AppSettings.Load(AppContext.BaseDirectory, Path.Combine(Path.GetTempPath(), $"none-{Guid.NewGuid():N}"), problems);
        Assert.Empty(problems);
        Assert.Equal("", s.KorvoAPIServerURL);
    }
}
