using Sortie.Core.Assets;

namespace Sortie.Core.Content;

/// <summary>
/// Tells a picture from a sound (a font, a model) by its first bytes, so a PNG named as a sound (or a text named as a picture) is a
/// content error with its path rather than a silent nothing, or a crash, in the backend that decodes it.
/// </summary>
internal static class AssetFormats
{
    public static string? Mismatch(Asset asset)
    {
        Span<byte> head = stackalloc byte[12];
        int read;
        try
        {
            using var file = new FileStream(asset.FullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read: {e.Message}";
        }
        head = head[..read];
        return asset switch
        {
            Texture when !IsPicture(head) => "is not a picture (PNG, JPEG, BMP, GIF or QOI)",
            AudioClip when !IsSound(head) => "is not a sound (WAV, OGG, FLAC or MP3)",
            Font when !IsFont(head) => "is not a font (TTF or OTF)",
            Model when !head.StartsWith("glTF"u8) => "is not a glTF binary model (.glb)",
            _ => null,
        };
    }

    private static bool IsPicture(ReadOnlySpan<byte> h) =>
        h.Length >= 4 && h[0] == 0x89 && h[1..4].SequenceEqual("PNG"u8)
        || h.Length >= 3 && h[0] == 0xFF && h[1] == 0xD8 && h[2] == 0xFF
        || h.StartsWith("BM"u8)
        || h.StartsWith("GIF8"u8)
        || h.StartsWith("qoif"u8);

    private static bool IsSound(ReadOnlySpan<byte> h) =>
        h.Length >= 12 && h.StartsWith("RIFF"u8) && h[8..12].SequenceEqual("WAVE"u8)
        || h.StartsWith("OggS"u8)
        || h.StartsWith("fLaC"u8)
        || h.StartsWith("ID3"u8)
        || h.Length >= 2 && h[0] == 0xFF && (h[1] & 0xE0) == 0xE0;

    private static bool IsFont(ReadOnlySpan<byte> h) =>
        h.Length >= 4 && h[0] == 0 && h[1] == 1 && h[2] == 0 && h[3] == 0
        || h.StartsWith("OTTO"u8)
        || h.StartsWith("true"u8);
}
