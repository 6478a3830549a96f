using Korvo.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Korvo.Platform.RaylibBackend.Rendering;

/// <summary>
/// GPU textures of sprites, uploaded on first draw and kept in <see cref="Sprite.BackendHandle"/>. A texture holds the
/// sprite at about the size it is shown (halved once or twice for a window smaller than the canvas) and is sampled
/// bilinearly; a sprite that can make its pixels again drops its CPU copy once uploaded. Textures of sprites that are
/// no longer referenced anywhere are released from the main thread.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<(WeakReference<Sprite> Sprite, Texture2D Texture)> _live = [];
    private int _framesSinceSweep;
    private int _level;
    private int _uploads;

    /// <summary>Textures held now, their pixel bytes and the uploads so far (measurements).</summary>
    public (int Count, long Bytes, int Uploads) Held
    {
        get
        {
            long bytes = 0;
            foreach (var (_, tex) in _live)
            {
                bytes += (long)tex.Width * tex.Height * 4;
            }

            return (_live.Count, bytes, _uploads);
        }
    }

    /// <summary>
    /// The canvas-to-output scale of the frame being drawn; textures are made at the largest halving of the sprite
    /// that is still at least this size.
    /// </summary>
    public void SetScale(float scale)
    {
        var level = 0;
        while (level < 2 && scale <= (0.5f / (1 << level)) + 0.001f)
        {
            level++;
        }

        _level = level;
    }

    public unsafe Texture2D Get(Sprite sprite)
    {
        var level = LevelFor(sprite);
        if (sprite.BackendHandle is TextureHandle h)
        {
            if (h.Level == level)
            {
                return h.Texture;
            }

            Forget(h.Texture);
        }

        var (pixels, w, h2) = Downscale(sprite.Pixels, sprite.Width, sprite.Height, level);
        pixels = AlphaBleed.Apply(pixels, w, h2);
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = w,
                Height = h2,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        sprite.BackendHandle = new TextureHandle(tex, level);
        _uploads++;
        sprite.ReleasePixels();
        _live.Add((new WeakReference<Sprite>(sprite), tex));
        return tex;
    }

    /// <summary>Called once a frame; every few seconds frees textures whose sprites were collected.</summary>
    public void Sweep()
    {
        if (++_framesSinceSweep < 300)
        {
            return;
        }

        _framesSinceSweep = 0;
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (!_live[i].Sprite.TryGetTarget(out _))
            {
                Raylib.UnloadTexture(_live[i].Texture);
                _live.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (weak, tex) in _live)
        {
            Raylib.UnloadTexture(tex);
            if (weak.TryGetTarget(out var s))
            {
                s.BackendHandle = null;
            }
        }

        _live.Clear();
    }

    internal static RlColor ToRl(Korvo.Platform.Rendering.Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// Halves the picture <paramref name="level"/> times, averaging 2×2 blocks weighted by alpha (so colour does not
    /// darken at edges).
    /// </summary>
    internal static (byte[] Pixels, int Width, int Height) Downscale(byte[] px, int w, int h, int level)
    {
        for (var k = 0; k < level; k++)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            var dst = new byte[nw * nh * 4];
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(h - 1, y * 2);
                var y1 = Math.Min(h - 1, (y * 2) + 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(w - 1, x * 2);
                    var x1 = Math.Min(w - 1, (x * 2) + 1);
                    int a = 0, r = 0, g = 0, b = 0;
                    Accumulate(px, ((y0 * w) + x0) * 4, ref r, ref g, ref b, ref a);
                    Accumulate(px, ((y0 * w) + x1) * 4, ref r, ref g, ref b, ref a);
                    Accumulate(px, ((y1 * w) + x0) * 4, ref r, ref g, ref b, ref a);
                    Accumulate(px, ((y1 * w) + x1) * 4, ref r, ref g, ref b, ref a);
                    var o = ((y * nw) + x) * 4;
                    if (a > 0)
                    {
                        dst[o] = (byte)((r + (a / 2)) / a);
                        dst[o + 1] = (byte)((g + (a / 2)) / a);
                        dst[o + 2] = (byte)((b + (a / 2)) / a);
                        dst[o + 3] = (byte)((a + 2) / 4);
                    }
                }
            }

            px = dst;
            w = nw;
            h = nh;
        }

        return (px, w, h);
    }

    private static void Accumulate(byte[] px, int i, ref int r, ref int g, ref int b, ref int a)
    {
        int alpha = px[i + 3];
        r += px[i] * alpha;
        g += px[i + 1] * alpha;
        b += px[i + 2] * alpha;
        a += alpha;
    }

    /// <summary>Small pictures keep every pixel.</summary>
    private int LevelFor(Sprite sprite)
    {
        var level = _level;
        while (level > 0 && Math.Min(sprite.Width, sprite.Height) >> level < 8)
        {
            level--;
        }

        return level;
    }

    private void Forget(Texture2D texture)
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (_live[i].Texture.Id == texture.Id)
            {
                _live.RemoveAt(i);
            }
        }

        Raylib.UnloadTexture(texture);
    }

    private sealed record TextureHandle(Texture2D Texture, int Level);
}
