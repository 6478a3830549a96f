using Korvo.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Korvo.Platform.RaylibBackend.Rendering;

/// <summary>
/// GPU textures of sprites, uploaded on first draw and kept in <see cref="Sprite.BackendHandle"/>. Textures of
/// sprites that are no longer referenced anywhere are released from the main thread.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<(WeakReference<Sprite> Sprite, Texture2D Texture)> _live = [];
    private int _framesSinceSweep;

    public unsafe Texture2D Get(Sprite sprite)
    {
        if (sprite.BackendHandle is TextureHandle h)
        {
            return h.Texture;
        }

        var pixels = AlphaBleed.Apply(sprite.Pixels, sprite.Width, sprite.Height);
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }

        if (sprite.Width >= 16 && sprite.Height >= 16)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }

        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        sprite.BackendHandle = new TextureHandle(tex);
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

    private sealed record TextureHandle(Texture2D Texture);

    internal static RlColor ToRl(Korvo.Platform.Rendering.Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));
}
