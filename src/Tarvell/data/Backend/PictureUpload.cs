using System.Net.Http.Headers;

namespace Tarvell.Data.Backend;

/// <summary>The multipart form that carries a picture to the content server.</summary>
public static class PictureUpload
{
    public const string MissingPictureMessage = "Texture is Nullable File Path incorrect";

    /// <summary>
    /// The picture file (PNG or JPEG) decoded and encoded again as PNG, which is what the content
    /// server takes; null (with the reason logged) when there is none to send.
    /// </summary>
    public static byte[]? LoadPng(string? filePath)
    {
        try
        {
            var picture = string.IsNullOrEmpty(filePath) ? null : Utillites.LoadPNG(filePath);
            var png = picture is null ? null : Utillites.PictureCodec.EncodePng(picture);
            if (png is null)
                GameLog.Log(MissingPictureMessage);
            return png;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            GameLog.Log(MissingPictureMessage + ": " + e.Message);
            return null;
        }
    }

    public static MultipartFormDataContent Build(byte[] png, string? fileName, UserProfile? profile)
    {
        var form = new MultipartFormDataContent();
        form.Add(new StringContent("upload"), "action");
        form.Add(new StringContent("file"), "file");
        var picture = new ByteArrayContent(png);
        picture.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        // The name goes out as plain UTF-8, as browsers send it: the encoded-word form .NET would
        // choose for "∞" reaches the server as a different file name than the link shared for it.
        picture.Headers.TryAddWithoutValidation("Content-Disposition",
            "form-data; name=\"file\"; filename=\"" + Quoted((fileName ?? "") + ".png") + "\"");
        form.Add(picture);
        form.HeaderEncodingSelector = (_, _) => System.Text.Encoding.UTF8;
        if (profile is not null)
            form.Add(new StringContent(profile.userId ?? ""), "userId");
        return form;
    }

    private static string Quoted(string name) =>
        name.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\r", "").Replace("\n", "");
}
