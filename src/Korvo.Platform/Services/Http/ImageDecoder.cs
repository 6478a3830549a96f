using Korvo.Platform.Rendering;
using StbImageSharp;

namespace Korvo.Platform.Services;

/// <summary>
/// Turns downloaded PNG and JPEG files into RGBA sprites (decoded by StbImageSharp). The file's structure is walked
/// first (PNG chunks with their checksums, JPEG markers up to the end of the image), so damaged files are refused
/// and an announced size above <see cref="MaxPixels"/> is refused before any pixel memory is taken.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Largest picture accepted (pixels), so a hostile header cannot ask for gigabytes.</summary>
    public const long MaxPixels = 4096L * 2048L;

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(PngChunks.Signature);

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    public static bool TryDecode(byte[] data, string name, out Sprite? sprite, out string error)
    {
        ArgumentNullException.ThrowIfNull(data);
        sprite = null;
        var png = IsPng(data);
        if (!png && !IsJpeg(data))
        {
            error = data.Length == 0 ? "empty body" : "unknown picture format";
            return false;
        }

        int width, height;
        var framed = png ? PngChunks.TryVerify(data, out width, out height, out error) : JpegMarkers.TryVerify(data, out width, out height, out error);
        if (!framed)
        {
            return false;
        }

        if (width < 1 || height < 1 || (long)width * height > MaxPixels)
        {
            error = $"picture size {width}x{height} is not accepted";
            return false;
        }

        try
        {
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != width || image.Height != height || image.Data.Length != image.Width * image.Height * 4)
            {
                error = "decoded picture does not match its header";
                return false;
            }

            sprite = new Sprite(name, image.Width, image.Height, image.Data);
            error = string.Empty;
            return true;
        }
#pragma warning disable CA1031 // the decoder reports every damaged file with a plain Exception
        catch (Exception ex)
#pragma warning restore CA1031
        {
            error = ex.Message;
            return false;
        }
    }
}
