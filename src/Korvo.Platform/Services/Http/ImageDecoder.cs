using Korvo.Platform.Rendering;

namespace Korvo.Platform.Services;

/// <summary>Turns downloaded picture files into sprites.</summary>
public static class ImageDecoder
{
    public static bool TryDecode(byte[] data, string name, out Sprite? sprite, out string error)
    {
        sprite = null;
        error = string.Empty;
        try
        {
            if (PngDecoder.IsPng(data))
            {
                sprite = PngDecoder.Decode(data, name);
                return true;
            }

            if (JpegPictureDecoder.IsJpeg(data))
            {
                sprite = JpegPictureDecoder.Decode(data, name);
                return true;
            }

            error = data.Length == 0 ? "empty body" : "unknown picture format";
            return false;
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException
                                       or NotSupportedException or InvalidOperationException or EndOfStreamException)
        {
            error = ex.Message;
            return false;
        }
    }
}
