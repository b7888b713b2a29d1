/*
 * Checks which addresses the link opener hands to the system and what the player and the log are
 * told otherwise. Most tests put a fake launcher behind the opener, which records targets and
 * returns a chosen answer; the last ones run the real launcher with a shell script or a missing
 * program. Notices and log lines collect in lists, and work posted to the main thread waits until
 * the test pumps it. Two temporary folders play the game folder and the world outside it.
 */
using Tarvell.Data;
using Tarvell.Services;
using Tarvell.Tests.Backend;

namespace Tarvell.Tests.App;

public sealed class LinkOpenerTests : IDisposable
{
    /// <summary>
    /// Both folders are created under the same temporary directory, which is what makes the row
    /// "../&lt;outside-name&gt;/secret.txt" lead to a file that exists.
    /// </summary>
    private readonly string _game = Directory.CreateTempSubdirectory("tarvell-game-").FullName;
    private readonly string _outside = Directory.CreateTempSubdirectory("tarvell-outside-").FullName;
    private readonly List<string> _notices = new();
    private readonly List<string> _log = new();
    private readonly PumpedMainThread _main = new();

    public LinkOpenerTests()
    {
        Directory.CreateDirectory(Path.Combine(_game, "legal"));
        File.WriteAllText(Path.Combine(_game, "legal", "privacy-policy.html"), "<p>ours</p>");
        // The file really exists, so refusing it has to come from where it lies and not from its
        // absence.
        File.WriteAllText(Path.Combine(_outside, "secret.txt"), "not ours");
    }

    public void Dispose()
    {
        Directory.Delete(_game, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    /// <summary>
    /// Gives the same answer to each launch and keeps the failure callback, so a test can report a
    /// failure after Open has returned.
    /// </summary>
    private sealed class Launcher(LinkLaunch answer) : ILinkLauncher
    {
        public readonly List<string> Targets = new();
        public Action? FailLater;

        public LinkLaunch Launch(string target, Action failedLater)
        {
            Targets.Add(target);
            FailLater = failedLater;
            return answer;
        }
    }

    private LinkOpener Opener(ILinkLauncher launcher) => new(launcher, _game, _notices.Add, _main, _log.Add);

    /// <summary>
    /// The rows are static and cannot know the folders, which belong to a test instance, so they
    /// carry placeholders that Fill replaces inside the test.
    /// </summary>
    public static TheoryData<string, string?, string?> Addresses => new()
    {
        // address, what reaches the system (null: nothing), the notice
        { "https://example.org/page", "https://example.org/page", null },
        { "mailto:help@example.org?subject=Hi", "mailto:help@example.org?subject=Hi", null },
        { "", null, LinkOpener.NoAddressNotice },
        { "   ", null, LinkOpener.NoAddressNotice },
        { "legal/privacy-policy.html", "<game>/legal/privacy-policy.html", null },
        { "file://<game>/legal/privacy-policy.html", "<game>/legal/privacy-policy.html", null },
        { "legal/missing.html", null, LinkOpener.RefusedNotice },
        { "../<outside-name>/secret.txt", null, LinkOpener.RefusedNotice },
        { "file://<outside>/secret.txt", null, LinkOpener.RefusedNotice },
        { "<outside>/secret.txt", null, LinkOpener.RefusedNotice },
        { "javascript:alert(1)", null, LinkOpener.RefusedNotice },
        { "ftp://example.org/x", null, LinkOpener.RefusedNotice },
        { "https://example.org/\nrm -rf /", null, LinkOpener.RefusedNotice },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_web_and_mail_addresses_and_the_games_own_documents_reach_the_system(string address, string? reaches, string? notice)
    {
        // Replaced before use, so that the log check below compares with the address the opener
        // was really given.
        address = Fill(address);
        var launcher = new Launcher(LinkLaunch.Started);

        bool opened = Opener(launcher).Open(address);

        // For a refused address the expected list is empty: the launcher must not be called at
        // all. A document is expected as its file: address, even when it was asked for by relative
        // path.
        Assert.Equal(reaches is null ? [] : new[] { Target(Fill(reaches)) }, launcher.Targets);
        Assert.Equal(reaches != null, opened);
        Assert.Equal(notice is null ? [] : new[] { notice }, _notices);
        // The log must end with the address as it was passed in, even for the row that holds a
        // line break.
        if (notice != null) Assert.Contains(_log, line => line.EndsWith(": " + address, StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_leading_out_of_the_game_folder_is_refused()
    {
        // Creating symbolic links on Windows commonly needs extra rights, so the test ends early
        // there.
        if (OperatingSystem.IsWindows()) return;
        // The link's own path lies inside the game folder and only its target is outside, so
        // comparing path prefixes without resolving the link would let it through.
        File.CreateSymbolicLink(Path.Combine(_game, "legal", "terms.html"), Path.Combine(_outside, "secret.txt"));

        Assert.False(Opener(new Launcher(LinkLaunch.Started)).Open("legal/terms.html"));
        Assert.Equal([LinkOpener.RefusedNotice], _notices);
    }

    [Theory]
    [InlineData(LinkLaunch.NoOpener, LinkOpener.NoOpenerNotice)]
    [InlineData(LinkLaunch.Failed, LinkOpener.FailedNotice)]
    public void An_opener_that_is_missing_or_fails_at_once_is_told_to_the_player_with_the_address_logged(LinkLaunch answer, string notice)
    {
        Assert.False(Opener(new Launcher(answer)).Open("https://example.org/page"));

        Assert.Equal([notice], _notices);
        // Assert.Single returns the only log line and fails if there are none or several.
        Assert.Contains("https://example.org/page", Assert.Single(_log), StringComparison.Ordinal);
    }

    [Fact]
    public void An_opener_failing_after_it_started_is_told_on_the_main_thread()
    {
        var launcher = new Launcher(LinkLaunch.Started);
        Assert.True(Opener(launcher).Open("https://example.org/page"));

        // Open has already returned true, so the failure can only arrive as a notice. It stays
        // queued until Pump, which shows that it is not raised on the caller's thread.
        launcher.FailLater!();
        Assert.Empty(_notices);
        _main.Pump();

        Assert.Equal([LinkOpener.FailedNotice], _notices);
    }

    [Theory]
    [InlineData("exit 0", null)]
    [InlineData("exit 4", LinkOpener.FailedNotice)]
    public void The_system_opener_gets_the_address_as_one_argument_and_its_exit_code_counts(string script, string? notice)
    {
        if (OperatingSystem.IsWindows()) return; // the stand-in opener is a shell script
        var program = Path.Combine(_outside, "opener.sh");
        var seen = Path.Combine(_outside, "seen.txt");
        // The script writes its argument count and first argument, then exits with the given code.
        // A result starting with "1|" means that the address arrived whole.
        File.WriteAllText(program, $"#!/bin/sh\nprintf '%s|%s' \"$#\" \"$1\" > '{seen}'\n{script}\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // If the address passed through a shell, the part after the semicolon would run and create
        // the "pwned" file, whose absence is checked below.
        var address = "https://example.org/a b;touch " + Path.Combine(_outside, "pwned");

        Assert.True(Opener(new XdgLinkLauncher(program)).Open(address.Replace(" ", "%20")));

        // Waits at most 200 × 20 ms, about 4 s. With exit 4 it needs both the script's file and a
        // posted notice; with exit 0 the file is enough.
        for (int i = 0; i < 200 && (_main.Pending == 0 && notice != null || !File.Exists(seen)); i++) Thread.Sleep(20);
        // The shell creates the file before printf fills it, so this pause lets the text land.
        // With exit 0 it also gives a wrongly posted notice time to show up.
        Thread.Sleep(100);
        _main.Pump();
        Assert.Equal("1|" + address.Replace(" ", "%20"), File.ReadAllText(seen));
        Assert.False(File.Exists(Path.Combine(_outside, "pwned")));
        Assert.Equal(notice is null ? [] : new[] { notice }, _notices);
    }

    [Fact]
    public void A_missing_system_opener_says_so()
    {
        // The path names no program, so starting it fails at once and must give the missing-opener
        // notice, not the general failure one.
        Assert.False(Opener(new XdgLinkLauncher(Path.Combine(_outside, "no-such-opener"))).Open("https://example.org/page"));
        Assert.Equal([LinkOpener.NoOpenerNotice], _notices);
    }

    /// <summary>
    /// The closing bracket keeps "&lt;outside&gt;" from matching inside "&lt;outside-name&gt;".
    /// Text without placeholders comes back unchanged.
    /// </summary>
    private string Fill(string text) =>
        text.Replace("<game>", _game).Replace("<outside-name>", Path.GetFileName(_outside)).Replace("<outside>", _outside);

    /// <summary>Documents go to the system as their file: address.</summary>
    private static string Target(string reaches) => reaches.StartsWith('/') ? new Uri(reaches).AbsoluteUri : reaches;
}
