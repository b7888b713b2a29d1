using System.Net.Http.Headers;

namespace Tarvell.Data.Backend;

/// <summary>The multipart form that carries a picture to the content server.</summary>
public static class PictureUpload
{
    public const string MissingPictureMessage = "Texture is Nullable File Path incorrect";
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture's PNG bytes, or null (with the reason logged) when there is none to send.</summary>
    public static byte[]? LoadPng(string? filePath)
    {
        byte[] bytes;
        try
        {
            if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath))
            {
                GameLog.Log(MissingPictureMessage);
                return null;
            }
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            GameLog.Log(MissingPictureMessage + ": " + e.Message);
            return null;
        }
        // The game writes its pictures as PNG; anything else would be sent under a false type.
        if (!bytes.AsSpan().StartsWith(PngSignature))
        {
            GameLog.Log("Picture upload refused: the file is not a PNG picture");
            return null;
        }
        return bytes;
    }

    public static MultipartFormDataContent Build(byte[] png, string? fileName, UserProfile? profile)
    {
        var form = new MultipartFormDataContent();
        form.Add(new StringContent("upload"), "action");
        form.Add(new StringContent("file"), "file");
        var picture = new ByteArrayContent(png);
        picture.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(picture, "file", (fileName ?? "") + ".png");
        if (profile is not null)
            form.Add(new StringContent(profile.userId ?? ""), "userId");
        return form;
    }
}
