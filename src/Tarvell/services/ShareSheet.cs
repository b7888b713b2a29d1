/*
 * Turns a share request into files, clipboard text and a short on-screen note, or into a list that
 * can be inspected. ShareOutbox does all its work inside the Share call and reaches the clipboard,
 * the note and the log only through delegates. ShareNoteStrip.Show fits the note delegate: it
 * finds its parent through the host function and then counts down by itself in the strip's own
 * updates.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tarvell.Data;
using Tarvell.Engine.Core;
using Tarvell.Engine.Core.Widgets;
using Tarvell.Screens;

namespace Tarvell.Services;

/// <summary>What the player asked to share: a text, maybe a picture file, maybe a link.</summary>
public sealed record ShareRequest(string Title, string Text, string? Subject = null, string? PicturePath = null, string? Link = null);

/// <summary>The platform's share sheet. It reports nothing back: whether the player really shared is never known.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}

/// <summary>Keeps every share, for tests and headless runs.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<ShareRequest> Shared { get; } = new();

    public void Share(ShareRequest request) => Shared.Add(request);
}

/// <summary>
/// The desktop's share sheet: each share becomes an entry in the data folder's "Shares/" (a text
/// file, plus a copy of the picture), its text goes to the clipboard, and a note says so for 2 s.
/// </summary>
public sealed class ShareOutbox : IShareSheet
{
    public const string FolderName = "Shares";
    public const string PictureNote = "Shared: text copied, picture saved in Shares/";
    public const string TextNote = "Shared: text copied, saved in Shares/";

    private readonly IClock _clock;
    private readonly Action<string> _copyToClipboard;
    private readonly Action<string> _showNote;
    private readonly Action<string> _log;
    /// <summary>
    /// Goes up with each share and is never reset, so two shares in the same clock millisecond
    /// still get different file names.
    /// </summary>
    private int _counter;

    /// <summary>
    /// Left-out clipboard and note delegates do nothing, while a left-out log falls back to
    /// GameLog. The folder is not created until the first share.
    /// </summary>
    public ShareOutbox(string dataFolder, IClock clock, Action<string>? copyToClipboard = null, Action<string>? showNote = null,
        Action<string>? log = null)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        _clock = clock;
        _copyToClipboard = copyToClipboard ?? (_ => { });
        _showNote = showNote ?? (_ => { });
        _log = log ?? GameLog.Log;
    }

    public string Folder { get; }

    public void Share(ShareRequest request)
    {
        try
        {
            // Order matters: the picture is copied first because the text file names the copy, and
            // the clipboard and note come last, so a failed write leaves both untouched.
            Directory.CreateDirectory(Folder);
            // The third share, made at 14:05:09.007, gets a stem ending in "-140509-007-3". The
            // invariant culture keeps digits and calendar the same on every system.
            var stem = _clock.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + (++_counter).ToString(CultureInfo.InvariantCulture);
            var picture = CopyPicture(request.PicturePath, stem);
            File.WriteAllText(Path.Combine(Folder, stem + ".txt"), Describe(request, picture), Encoding.UTF8);
            _copyToClipboard(request.Text);
            _showNote(picture != null ? PictureNote : TextNote);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only disk and access errors stop here; other exceptions reach the caller.
            _log("Share could not be saved: " + e.Message);
        }
    }

    private string? CopyPicture(string? path, string stem)
    {
        // A missing picture is no error: the share goes on as text only, and the player sees
        // TextNote.
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        var name = stem + Path.GetExtension(path).ToLowerInvariant();
        File.Copy(path, Path.Combine(Folder, name), overwrite: true);
        return name;
    }

    private static string Describe(ShareRequest request, string? picture)
    {
        // Empty subject, link and picture lines are left out. A blank line divides the header from
        // the text, which is written as given.
        var text = new StringBuilder();
        text.Append("Title: ").AppendLine(request.Title);
        if (!string.IsNullOrEmpty(request.Subject)) text.Append("Subject: ").AppendLine(request.Subject);
        if (!string.IsNullOrEmpty(request.Link)) text.Append("Link: ").AppendLine(request.Link);
        if (picture != null) text.Append("Picture: ").AppendLine(picture);
        text.AppendLine().Append(request.Text);
        return text.ToString();
    }
}

/// <summary>The share note: a strip drawn like the banner stand-in, just above the banner's place, for 2 s.</summary>
public sealed class ShareNoteStrip
{
    public const float Seconds = 2f;
    private readonly Func<Node?> _host;
    private NoteStrip? _strip;

    public ShareNoteStrip(Func<Node?> host) => _host = host;

    /// <summary>
    /// Null before the first Show, once the time has run out, and after the strip was destroyed
    /// with its parent.
    /// </summary>
    public string? Shown => _strip is { IsDestroyed: false, Active: true } strip ? strip.Text.Text : null;

    public void Show(string text)
    {
        var host = _host();
        // Without a host the note is dropped, not kept for later.
        if (host == null) return;
        // The strip is reused while it lives under the current host; a different host gets a new
        // one.
        if (_strip == null || _strip.IsDestroyed || _strip.Parent != host) _strip = host.Add(new NoteStrip());
        _strip.Show(text);
    }

    private sealed class NoteStrip : Image
    {
        private float _left;

        public NoteStrip() : base("ShareNote")
        {
            Size = new Vector2(ScreenCanvas.Size.X, AdsBannerStrip.Height);
            // Sits one banner height plus 10 units above the bottom edge. With a canvas 1920 high
            // and a banner 150 high, the centre is at -885 + 160 = -725, so the strip starts at
            // -800, 10 above the banner's top at -810.
            Position = new Vector2(0f, -(ScreenCanvas.Size.Y - AdsBannerStrip.Height) / 2f + AdsBannerStrip.Height + 10f);
            Colour = Colour.FromBytes(58, 58, 64);
            Text = Add(new Label("ShareNoteText") { Size = new Vector2(Size.X - 60f, Size.Y), FontSize = 40f, Colour = Colour.FromBytes(220, 224, 232) });
        }

        public Label Text { get; }

        public void Show(string text)
        {
            Text.Text = text;
            // A new note restarts the full time, even while an earlier one is showing.
            _left = Seconds;
            Active = true;
            SetAsLastSibling();
        }

        protected override void OnUpdate(float deltaTime)
        {
            // Unscaled time lets the note expire even when game time is slowed or stopped.
            _left -= Engine?.Time.UnscaledDeltaTime ?? deltaTime;
            if (_left <= 0f) Active = false;
        }
    }
}
