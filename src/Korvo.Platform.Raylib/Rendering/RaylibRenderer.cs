/*
 * Draw calls made between BeginFrame and EndFrame only append DrawCommands to a list; no pixels
 * are touched until Present or CaptureFrame hands that list to Replay, which emits it through
 * rlgl. Present redraws just the dirty part of a kept window-sized texture, found from the list's
 * change tracking and the command boxes remembered at the previous present, then copies the
 * texture to the window. CaptureFrame replays everything into a temporary target instead. Sprites,
 * rects, glyphs and nine-slice parts end in Quad, while radial fills build their own wedges. All
 * of it shares rlgl's global blend, scissor and batch state, so the order of those calls matters.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvo.Platform.Rendering;
using Korvo.Platform.Services;
using Korvo.Platform.Typography;
using Raylib_cs;
using Color = Korvo.Platform.Rendering.Color;
using RectangleF = Korvo.Platform.Rendering.RectangleF;

namespace Korvo.Platform.RaylibBackend.Rendering;

/// <summary>
/// Records the frame's drawing calls (see <see cref="DrawList"/>) and draws them at the window's resolution when the
/// window runner presents: the canvas-to-window transform is applied to every corner, so nothing is drawn at canvas
/// size and scaled afterwards. Sprites, fills and glyphs are emitted as textured quads and triangles through rlgl,
/// each corner transformed by the node's world matrix, so rotation and any scale work the same for everything.
/// Must be created after the window (it needs the GL context).
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>
    /// OpenGL's own enum values, passed unchanged to rlgl's Begin and SetBlendFactorsSeparate.
    /// </summary>
    private const int GlQuads = 0x0007;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly TextureCache _textures = new();
    private readonly FontSet _fonts;
    /// <summary>
    /// Keyed by the identity of the runs array, not by its contents, and held weakly: an entry goes
    /// once nothing else references the array, so no eviction is needed. Writing into an array that
    /// has already been laid out would leave a stale layout here.
    /// </summary>
    private readonly ConditionalWeakTable<TextRun[], KeptLayout> _layouts = new();
    private readonly DrawList _list = new();
    /// <summary>
    /// Scratch for Replay, empty between replays. Each entry is in canvas units and already
    /// intersected with the clips below it.
    /// </summary>
    private readonly Stack<RectangleF> _clips = new();
    /// <summary>
    /// Runs parallel to the command list as it stood at the last present: box i belongs to command
    /// i, in window pixels.
    /// </summary>
    private readonly List<RectangleF> _boxes = [];
    /// <summary>
    /// The box last given to Present; CaptureFrame takes its scale from here.
    /// </summary>
    private Letterbox _shown;
    /// <summary>
    /// The box the pixels in the window texture were drawn with. A different one moves everything,
    /// so it forces a full redraw.
    /// </summary>
    private Letterbox _presented;
    private RenderTexture2D _windowTarget;
    private bool _hasWindowTarget;
    private bool _hasFrame;
    private bool _inFrame;

    public RaylibRenderer(string? fontPath, Action<string>? log = null)
    {
        _fonts = new FontSet(fontPath, log ?? (line => Console.Error.WriteLine(line)));
        // Gives CaptureFrame a scale to work with before the first Present.
        _shown = new Letterbox(new Vector2(1080, 1920), new Vector2(1080, 1920));
    }

    /// <summary>The canvas size of the last frame.</summary>
    public Vector2 CanvasSize => _list.CanvasSize;

    /// <summary>
    /// Stays true once a first frame has been completed, also while the next one is being recorded;
    /// SaveFrame therefore checks _inFrame as well.
    /// </summary>
    public bool HasFrame => _hasFrame;

    /// <summary>True when the last recorded frame differs from the one before it (so the window needs drawing).</summary>
    public bool FrameChanged => _list.Changed;

    /// <summary>Sprite textures held now, their pixel bytes and the uploads so far.</summary>
    public (int Count, long Bytes, int Uploads) Textures => _textures.Held;

    /// <summary>Drawing calls in the last frame.</summary>
    public int CommandCount => _list.Count;

    public void BeginFrame(Vector2 canvasSize, Color clearColor)
    {
        _list.Begin(canvasSize, clearColor);
        _inFrame = true;
    }

    public void EndFrame()
    {
        // An EndFrame without a matching BeginFrame does nothing, so the list is not closed twice.
        if (!_inFrame)
        {
            return;
        }

        _list.End();
        _inFrame = false;
        _hasFrame = true;
        // Tied to completed recordings, not to presents: showing the same frame again does not
        // sweep.
        _textures.Sweep();
    }

    public void DrawSprite(Sprite sprite, in Matrix3x2 world, RectangleF localRect, Color tint, FillSpec fill)
    {
        // Only a size of exactly zero is dropped. Negative sizes pass, since they mirror the
        // sprite and the emit code handles them.
        if (tint.A <= 0 || localRect.Width == 0 || localRect.Height == 0)
        {
            return;
        }

        // Amount counts only when a fill method is set, so a None fill with Amount 0 still draws
        // the whole sprite.
        if (fill.Method != FillMethod.None && fill.Amount <= 0f)
        {
            return;
        }

        _list.Add(new DrawCommand(DrawOp.Sprite, sprite, world, localRect, tint, fill));
    }

    public void DrawRect(in Matrix3x2 world, RectangleF localRect, Color color)
    {
        if (color.A <= 0)
        {
            return;
        }

        _list.Add(new DrawCommand(DrawOp.Rect, null, world, localRect, color, default));
    }

    public void DrawText(IReadOnlyList<TextRun> runs, in Matrix3x2 world, RectangleF localRect, float fontSize, TextAlign align, bool wrap)
    {
        if (runs.Count == 0 || fontSize <= 0)
        {
            return;
        }

        // The runs are handed over beside the command; EmitText reads them back as the cmd.Runs
        // array, whose identity keys the layout cache.
        _list.Add(new DrawCommand(DrawOp.Text, null, world, localRect, default, default, null, fontSize, align, wrap), runs);
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        // An infinite width turns wrapping off, so only the text itself can start a new line.
        var runs = new[] { new TextRun(text ?? string.Empty, Color.White) };
        // BuiltIn is read only when there is no shaper, so the font set must supply one of the
        // two.
        var widths = _fonts.Shaper is { } shaper
            ? ShapedLayout.Lay(runs, float.PositiveInfinity, shaper, fontSize).LineWidths
            : TextLayout.Lay(runs, float.PositiveInfinity, cp => _fonts.BuiltIn!.Advance(cp) * fontSize / _fonts.BuiltIn.Font.BaseSize).LineWidths;
        // Max throws on an empty sequence, so both layouts must return at least one line even for
        // empty text. The last line counts its font size only, without line spacing: three lines
        // at size 20 give 2 * 20 * 1.2 + 20 = 68.
        return new Vector2(widths.Max(), ((widths.Count - 1) * fontSize * LineSpacing) + fontSize);
    }

    /// <summary>
    /// With a shaper the whole text is laid out and the position looked up, because shaping depends
    /// on neighbouring characters and a cut prefix could come out at another width. The built-in
    /// font has a plain advance per character, so measuring the prefix is enough; its index is
    /// clamped, so 9 in a text of four characters means the end.
    /// </summary>
    public float CaretX(string text, int index, float fontSize) => _fonts.Shaper is { } shaper
        ? ShapedLayout.CaretX(ShapedLayout.Lay([new TextRun(text ?? string.Empty, Color.White)], float.PositiveInfinity, shaper, fontSize), index)
        : MeasureText((text ?? string.Empty)[..Math.Clamp(index, 0, text?.Length ?? 0)], fontSize).X;

    /// <summary>
    /// Clips are axis-aligned canvas rects and carry an identity matrix, as Replay applies only the
    /// scale and offset to them.
    /// </summary>
    public void PushClip(RectangleF canvasRect) => _list.Add(new DrawCommand(DrawOp.PushClip, null, Matrix3x2.Identity, canvasRect, default, default));

    public void PopClip() => _list.Add(new DrawCommand(DrawOp.PopClip, null, Matrix3x2.Identity, default, default, default));

    /// <summary>
    /// Draws the last frame into the current target (the window, between BeginDrawing and EndDrawing), letterboxed:
    /// black bars, the canvas scaled and centred. The picture is kept in a window-sized texture in which only the
    /// area of the commands that changed since the last present is drawn again; the texture is then copied 1:1.
    /// </summary>
    public void Present(Letterbox box)
    {
        _shown = box;
        var w = Math.Max(1, (int)box.Window.X);
        var h = Math.Max(1, (int)box.Window.Y);
        // EnsureWindowTarget has to stay first: it creates the texture, and behind another operand
        // the short-circuit could skip it and leave nothing to draw into.
        var full = EnsureWindowTarget(w, h) || box != _presented || _list.ShapeChangedSincePresent;
        // System.Numerics multiplies row vectors, so the left matrix acts first: scale, then
        // offset. With scale 0.5 and offset (0, 60), canvas point (100, 200) lands at (50, 160).
        var output = Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.Offset);
        // DirtyArea may find a change it cannot bound and set full itself, returning only a
        // partial area; the check below then replaces that with the whole window.
        var dirty = full ? new RectangleF(0, 0, w, h) : DirtyArea(output, ref full);
        if (full)
        {
            dirty = new RectangleF(0, 0, w, h);
        }

        // This and Presented must follow DirtyArea, which still needs the old boxes and the list
        // of changes. They run even when nothing is dirty, so that the boxes match the list at the
        // next present.
        RememberBoxes(output);
        _list.Presented();
        _presented = box;
        // When nothing changed, the kept texture is already right and only the copy below is
        // needed.
        if (dirty.Width > 0 && dirty.Height > 0)
        {
            Raylib.BeginTextureMode(_windowTarget);
            // Rounded outward to whole pixels, so that the area cleared and the area replayed are
            // the same: 10.3 to 20.2 becomes 10 to 21.
            var limit = new RectangleF(MathF.Floor(dirty.X), MathF.Floor(dirty.Y), MathF.Ceiling(dirty.Right) - MathF.Floor(dirty.X), MathF.Ceiling(dirty.Bottom) - MathF.Floor(dirty.Y));
            // A GL clear obeys the scissor, so only the dirty part is blackened and the rest of
            // the kept picture survives.
            Scissor(limit);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndScissorMode();
            Replay(box.Scale, box.Offset, limit);
            Raylib.EndTextureMode();
        }

        // A straight copy: no blending needed.
        var tex = _windowTarget.Texture;
        // rlgl collects vertices and draws them later under whatever state holds then. Flushing
        // here lets earlier drawing keep its blending, and the flush after the copy makes sure
        // that the copy itself is drawn without it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures hold their bottom row first; the negative source height turns the
        // picture upright.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, tex.Width, tex.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Draws the last frame into a new image of the canvas at the size it was last shown in the window (top row
    /// first); the caller unloads it.
    /// </summary>
    public Image CaptureFrame()
    {
        var scale = _shown.Scale > 0 ? _shown.Scale : 1f;
        // Only the canvas is captured, without bars, as the replay below uses a zero offset: 1080
        // by 1920 at scale 0.5 gives a 540 by 960 image.
        var w = Math.Max(1, (int)MathF.Round(_list.CanvasSize.X * scale));
        var h = Math.Max(1, (int)MathF.Round(_list.CanvasSize.Y * scale));
        var target = Raylib.LoadRenderTexture(w, h);
        // Raylib does not nest texture modes, and EndTextureMode returns to the window's
        // framebuffer, so this must not be called while drawing into another render texture.
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Replay(scale, Vector2.Zero, new RectangleF(0, 0, w, h));
        Raylib.EndTextureMode();
        // Reads the pixels back from the GPU, so it has to come before the target is unloaded.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Turns the bottom-first rows of the render texture into top-first ones. The format change
        // after it drops the alpha channel.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    public bool SaveFrame(string path)
    {
        // While a frame is being recorded the list holds only part of it, so there is no whole
        // picture to save.
        if (!_hasFrame || _inFrame)
        {
            return false;
        }

        try
        {
            // Expanding to a full path first gives a bare file name a folder too. Only I/O and
            // access errors turn into false; others reach the caller.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"screenshot folder for {path} could not be made: {ex.Message}");
            return false;
        }

        var image = CaptureFrame();
        // Raylib picks the image format from the file extension.
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void Dispose()
    {
        // Unloading GPU objects needs the GL context, so dispose this before the window is closed.
        _textures.Dispose();
        _fonts.Dispose();
        if (_hasWindowTarget)
        {
            Raylib.UnloadRenderTexture(_windowTarget);
            _hasWindowTarget = false;
        }
    }

    /// <summary>
    /// Emits the recorded frame with canvas point p drawn at p * scale + offset, inside <paramref name="limit"/>
    /// (target pixels); commands wholly outside it are skipped.
    /// </summary>
    private void Replay(float scale, Vector2 offset, RectangleF limit)
    {
        var output = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset);
        // Has to be set before EmitSprite fetches its first texture for this replay.
        _textures.SetScale(scale);
        // A negative size, a mirroring matrix or an anticlockwise pie reverses the winding of the
        // corners; with culling on, those shapes would vanish.
        Rlgl.DisableBackfaceCulling();

        // Colour blends as usual; alpha accumulates correctly, so the canvas stays opaque where it was cleared opaque.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // The custom mode takes up the factors set just above, so the two calls must keep this
        // order.
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        var canvas = new RectangleF(0, 0, _list.CanvasSize.X, _list.CanvasSize.Y);
        // The clear colour fills only the canvas part of the limit, leaving the bars black. The
        // scissor is then widened to the limit, so outside a clip the commands are not cut at the
        // canvas edge.
        Scissor(Intersect(ToTarget(canvas, scale, offset), limit));
        Raylib.ClearBackground(TextureCache.ToRl(_list.ClearColor));
        Scissor(limit);
        _clips.Clear();
        for (var i = 0; i < _list.Count; i++)
        {
            var cmd = _list[i];
            // Text has no box to test and is replayed regardless. Clip commands may not be skipped
            // either, or pushes and pops would stop matching.
            if (cmd.Op is DrawOp.Sprite or DrawOp.Rect && !Overlaps(Bounds(cmd, cmd.World * output), limit))
            {
                continue;
            }

            switch (cmd.Op)
            {
                case DrawOp.Sprite:
                    EmitSprite(cmd, cmd.World * output);
                    break;
                case DrawOp.Rect:
                    // The default texture is a single white pixel, so the vertex colour alone
                    // decides the result.
                    Quad(Rlgl.GetTextureIdDefault(), cmd.World * output, cmd.Rect, new RectangleF(0, 0, 1, 1), TextureCache.ToRl(cmd.Color));
                    break;
                case DrawOp.Text:
                    EmitText(cmd, cmd.World * output);
                    break;
                case DrawOp.PushClip:
                    // Storing the intersection rather than the raw rect lets a pop simply restore
                    // the entry below. A clip over x 50 to 150 inside one over 0 to 100 is kept as
                    // 50 to 100.
                    var r = _clips.Count > 0 ? Intersect(_clips.Peek(), cmd.Rect) : cmd.Rect;
                    _clips.Push(r);
                    Scissor(Intersect(ToTarget(r, scale, offset), limit));
                    break;
                case DrawOp.PopClip:
                    // A pop without a push is ignored.
                    if (_clips.Count == 0)
                    {
                        break;
                    }

                    _clips.Pop();
                    Scissor(_clips.Count > 0 ? Intersect(ToTarget(_clips.Peek(), scale, offset), limit) : limit);
                    break;
            }
        }

        // Pushes left unmatched by the frame end here and do not carry over into the next replay.
        Raylib.EndScissorMode();
        _clips.Clear();
        Raylib.EndBlendMode();
    }

    private void EmitSprite(in DrawCommand cmd, in Matrix3x2 world)
    {
        var sprite = cmd.Sprite!;
        var fill = cmd.Fill;
        var tex = _textures.Get(sprite);
        var c = TextureCache.ToRl(cmd.Color);
        var r = cmd.Rect;
        // Only a whole sprite is nine-sliced; the partial fills below cut from the plainly
        // stretched texture and take no account of the border.
        if (fill.Method == FillMethod.None || fill.Amount >= 1f)
        {
            if (sprite.Border.IsEmpty)
            {
                Quad(tex.Id, world, r, new RectangleF(0, 0, 1, 1), c);
            }
            else
            {
                Sliced(tex.Id, sprite, world, r, c);
            }

            return;
        }

        var a = Math.Clamp(fill.Amount, 0f, 1f);
        switch (fill.Method)
        {
            case FillMethod.Horizontal:
                // Rect and texture are cut by the same share, so the picture is revealed, not
                // squeezed. For a rect from 0 to 200 and amount 0.25, origin 1 keeps x 150 to 200
                // with u 0.75 to 1, and other origins keep x 0 to 50 with u 0 to 0.25.
                if (fill.Origin == 1)
                {
                    Quad(tex.Id, world, r with { X = r.Right - (r.Width * a), Width = r.Width * a }, new RectangleF(1 - a, 0, a, 1), c);
                }
                else
                {
                    Quad(tex.Id, world, r with { Width = r.Width * a }, new RectangleF(0, 0, a, 1), c);
                }

                break;
            case FillMethod.Vertical:
                // With y pointing down, origin 1 keeps the top part and other origins grow from
                // the bottom: height 100 at amount 0.25 starts at 75, with v from 0.75.
                if (fill.Origin == 1)
                {
                    Quad(tex.Id, world, r with { Height = r.Height * a }, new RectangleF(0, 0, 1, a), c);
                }
                else
                {
                    Quad(tex.Id, world, r with { Y = r.Bottom - (r.Height * a), Height = r.Height * a }, new RectangleF(0, 1 - a, 1, a), c);
                }

                break;
            case FillMethod.Radial360:
                Radial(tex.Id, world, r, a, fill.Clockwise, fill.Origin, c);
                break;
        }
    }

    private void EmitText(in DrawCommand cmd, in Matrix3x2 world)
    {
        var fontSize = cmd.FontSize;
        var localRect = cmd.Rect;
        // The wrap width is at least one font size, so a box of zero or negative width still gives
        // the layout a usable width.
        var width = cmd.Wrap ? MathF.Max(localRect.Width, fontSize) : float.PositiveInfinity;
        if (_fonts.Shaper is not { } shaper)
        {
            EmitBuiltInText(cmd, world, width);
            return;
        }

        var layout = LayoutOf(cmd.Runs!, width, fontSize, shaper);
        if (layout.Glyphs.Count == 0)
        {
            return;
        }

        // The square root of the determinant is the matrix's mean scale, and world already
        // includes the window scale, so the atlas is picked by size on screen: font size 40 at
        // scale 0.5 has determinant 0.25 and asks for 20 pixels.
        var atlas = _fonts.Pick(fontSize * MathF.Sqrt(MathF.Abs(world.GetDeterminant())));
        // Turns atlas pixels into local units, since the world matrix scales the quad afterwards.
        var s = fontSize / atlas.Size;
        const int pad = GlyphAtlas.Pad;
        // Up to 64 lines live on the stack; longer text takes a heap array, so stack use stays
        // bounded.
        Span<float> lineX = layout.LineWidths.Count <= 64 ? stackalloc float[layout.LineWidths.Count] : new float[layout.LineWidths.Count];
        var top = LineStarts(layout.LineWidths, localRect, fontSize, cmd.Align, lineX);
        var lineHeight = fontSize * LineSpacing;
        foreach (var g in layout.Glyphs)
        {
            if (g.IsSpace)
            {
                continue;
            }

            var slot = atlas.Get(g.Face, g.GlyphId);
            if (slot.IsEmpty)
            {
                continue;
            }

            var rec = slot.Rec;
            // The quad and its texture area grow by the same padding on each side, so the glyph
            // stays in place while its softened edges are included. The padding around a glyph in
            // the atlas must be free of its neighbours, or they would show at the rim.
            var dest = new RectangleF(
                lineX[g.Line] + g.X + ((slot.OffsetX - pad) * s),
                top + (g.Line * lineHeight) + g.Y + ((slot.OffsetY - pad) * s),
                (rec.Width + (2 * pad)) * s,
                (rec.Height + (2 * pad)) * s);
            var tex = slot.Texture;
            var uv = new RectangleF(
                (rec.X - pad) / tex.Width,
                (rec.Y - pad) / tex.Height,
                (rec.Width + (2 * pad)) / tex.Width,
                (rec.Height + (2 * pad)) / tex.Height);
            Quad(tex.Id, world, dest, uv, TextureCache.ToRl(g.Color));
        }
    }

    /// <summary>The layout of a recorded command's runs, kept with them while the command stays the same.</summary>
    private ShapedLayout.Result LayoutOf(TextRun[] runs, float width, float fontSize, TextShaper shaper)
    {
        // One layout is kept per array, so a call with another size or width replaces it.
        // Unwrapped text matches too, because infinity equals infinity.
        if (_layouts.TryGetValue(runs, out var kept) && kept.FontSize == fontSize && kept.Width == width)
        {
            return kept.Result;
        }

        var result = ShapedLayout.Lay(runs, width, shaper, fontSize);
        _layouts.AddOrUpdate(runs, new KeptLayout(fontSize, width, result));
        return result;
    }

    /// <summary>Top of the text block and the left end of each line for the alignment.</summary>
    private static float LineStarts(IReadOnlyList<float> widths, RectangleF localRect, float fontSize, TextAlign align, Span<float> lineX)
    {
        var lines = widths.Count;
        // The same height rule as in MeasureText; change them together, or measured and drawn text
        // will disagree.
        var blockHeight = ((lines - 1) * fontSize * LineSpacing) + fontSize;
        // The default arm covers the middle row. Two lines at size 20 make a block of 44, which
        // starts 28 below the top of a rect 100 high; a block taller than the rect sticks out
        // equally above and below.
        var top = align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => localRect.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => localRect.Bottom - blockHeight,
            _ => localRect.Y + ((localRect.Height - blockHeight) / 2f),
        };

        for (var i = 0; i < lines; i++)
        {
            var w = widths[i];
            lineX[i] = align switch
            {
                TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => localRect.X,
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => localRect.Right - w,
                _ => localRect.X + ((localRect.Width - w) / 2f),
            };
        }

        return top;
    }

    private void EmitBuiltInText(in DrawCommand cmd, in Matrix3x2 world, float width)
    {
        var face = _fonts.BuiltIn!;
        var font = face.Font;
        // The built-in font exists at one base size, so every requested size is a scaling of that;
        // no atlas is picked here.
        var s = cmd.FontSize / font.BaseSize;
        // Laid out anew on every replay; the layout cache serves shaped text only.
        var layout = TextLayout.Lay(cmd.Runs!, width, cp => face.Advance(cp) * s);
        if (layout.Glyphs.Count == 0)
        {
            return;
        }

        var pad = font.GlyphPadding;
        Span<float> lineX = layout.LineWidths.Count <= 64 ? stackalloc float[layout.LineWidths.Count] : new float[layout.LineWidths.Count];
        var top = LineStarts(layout.LineWidths, cmd.Rect, cmd.FontSize, cmd.Align, lineX);
        var lineHeight = cmd.FontSize * LineSpacing;
        var texWidth = (float)font.Texture.Width;
        var texHeight = (float)font.Texture.Height;
        foreach (var g in layout.Glyphs)
        {
            var index = face.IndexOf(g.Codepoint);
            var rec = font.Recs[index];
            var info = font.Glyphs[index];
            // Glyphs without a picture take up room through the layout but need no quad.
            if (rec.Width <= 0 || rec.Height <= 0)
            {
                continue;
            }

            var dest = new RectangleF(
                lineX[g.Line] + g.X + ((info.OffsetX - pad) * s),
                top + (g.Line * lineHeight) + ((info.OffsetY - pad) * s),
                (rec.Width + (2 * pad)) * s,
                (rec.Height + (2 * pad)) * s);
            var uv = new RectangleF(
                (rec.X - pad) / texWidth,
                (rec.Y - pad) / texHeight,
                (rec.Width + (2 * pad)) / texWidth,
                (rec.Height + (2 * pad)) / texHeight);
            Quad(font.Texture.Id, world, dest, uv, TextureCache.ToRl(g.Color));
        }
    }

    private static RectangleF ToTarget(RectangleF r, float scale, Vector2 offset) =>
        new((r.X * scale) + offset.X, (r.Y * scale) + offset.Y, r.Width * scale, r.Height * scale);

    private static void Scissor(RectangleF r)
    {
        // Rounds outward, so a partly covered pixel is still drawn. Raylib's scissor replaces the
        // previous one instead of nesting, which is why callers pass areas that are already
        // intersected.
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.Right);
        var y1 = (int)MathF.Ceiling(r.Bottom);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Strict comparisons: boxes that only touch along an edge do not overlap.
    /// </summary>
    private static bool Overlaps(RectangleF a, RectangleF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static RectangleF Union(RectangleF a, RectangleF b)
    {
        // An empty rect is neutral. Without this, the default rect that DirtyArea starts from
        // would stretch every union to the window's corner.
        if (a.Width <= 0 || a.Height <= 0)
        {
            return b;
        }

        if (b.Width <= 0 || b.Height <= 0)
        {
            return a;
        }

        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new RectangleF(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
    }

    /// <summary>Target-pixel box of a sprite or rect command, grown by two pixels for filtering.</summary>
    private static RectangleF Bounds(in DrawCommand cmd, in Matrix3x2 m)
    {
        var r = cmd.Rect;
        // All four corners are needed because a rotation can make any of them the outermost;
        // taking min and max also copes with negative sizes.
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
        var d = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectangleF(min.X - 2, min.Y - 2, max.X - min.X + 4, max.Y - min.Y + 4);
    }

    /// <summary>Makes the window-sized picture texture; true when it is new (so everything is drawn).</summary>
    private bool EnsureWindowTarget(int w, int h)
    {
        if (_hasWindowTarget && _windowTarget.Texture.Width == w && _windowTarget.Texture.Height == h)
        {
            return false;
        }

        if (_hasWindowTarget)
        {
            Raylib.UnloadRenderTexture(_windowTarget);
        }

        _windowTarget = LoadColorTarget(w, h);
        // The texture is copied one pixel to one pixel, so filtering could only blur it.
        Raylib.SetTextureFilter(_windowTarget.Texture, TextureFilter.Point);
        _hasWindowTarget = true;
        return true;
    }

    /// <summary>
    /// A render texture with a colour buffer only: 2D drawing never tests depth, so the depth buffer a raylib render
    /// texture comes with would only take memory (a window's worth, cleared on every clear).
    /// </summary>
    private static RenderTexture2D LoadColorTarget(int w, int h)
    {
        // An id of 0 means no framebuffer was made; raylib's own render texture, depth buffer
        // included, is the fallback here and below.
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return Raylib.LoadRenderTexture(w, h);
        }

        Rlgl.EnableFramebuffer(fbo);
        // Null data reserves storage with undefined contents. That is acceptable because a new
        // target makes Present draw the whole window.
        var color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // Neither object has an owner yet, so both are freed here before falling back.
            Rlgl.UnloadTexture(color);
            Rlgl.UnloadFramebuffer(fbo);
            return Raylib.LoadRenderTexture(w, h);
        }

        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>
    /// The window area the changed commands covered before and cover now; sets <paramref name="full"/> when a change
    /// cannot be bounded (text, clips).
    /// </summary>
    private RectangleF DirtyArea(in Matrix3x2 output, ref bool full)
    {
        var dirty = default(RectangleF);
        foreach (var i in _list.ChangedSincePresent)
        {
            // A negative remembered width means that text or a clip stood at this index before, so
            // the area it affected is unknown even if a sprite is there now.
            if (i >= _list.Count || i >= _boxes.Count || _list[i].Op is not (DrawOp.Sprite or DrawOp.Rect) || _boxes[i].Width < 0)
            {
                full = true;
                return dirty;
            }

            var cmd = _list[i];
            // The old box is included so that the place a command left is redrawn too. A 10-pixel
            // sprite moving from x 0 to x 50 dirties -2 to 62.
            dirty = Union(dirty, Union(_boxes[i], Bounds(cmd, cmd.World * output)));
        }

        return dirty;
    }

    /// <summary>Keeps each command's box as presented (negative width: not boundable).</summary>
    private void RememberBoxes(in Matrix3x2 output)
    {
        _boxes.Clear();
        for (var i = 0; i < _list.Count; i++)
        {
            var cmd = _list[i];
            // Commands without a box still get an entry, or the indices would drift from the list.
            // Bounds returns widths of at least 4, so -1 cannot be mistaken for a real box.
            _boxes.Add(cmd.Op is DrawOp.Sprite or DrawOp.Rect ? Bounds(cmd, cmd.World * output) : new RectangleF(0, 0, -1, -1));
        }
    }

    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.Right, b.Right);
        var y1 = MathF.Min(a.Bottom, b.Bottom);
        // Rects that do not meet give a size of zero, never a negative one: 0 to 10 with 20 to 30
        // yields width 0.
        return new RectangleF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static void Quad(uint texture, in Matrix3x2 m, RectangleF r, RectangleF uv, Raylib_cs.Color c)
    {
        var tl = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var bl = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
        var br = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        var tr = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        // Makes room for the four vertices before Begin, drawing the pending batch if it is full,
        // so that a quad is not split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.X, uv.Bottom);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.Right, uv.Bottom);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.Right, uv.Y);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Nine-slice: corners keep their size (shrunk in proportion when the rect is smaller than them).</summary>
    private static void Sliced(uint texture, Sprite sprite, in Matrix3x2 m, RectangleF r, Raylib_cs.Color c)
    {
        var b = sprite.Border;
        var w = Math.Abs(r.Width);
        var h = Math.Abs(r.Height);
        // Borders of 40 and 40 on a width of 40 give 0.5, so each shrinks to 20 and the middle
        // column has no width left.
        var sx = b.Left + b.Right > w ? w / (b.Left + b.Right) : 1f;
        var sy = b.Top + b.Bottom > h ? h / (b.Top + b.Bottom) : 1f;
        // The sign makes the borders run inward from either side. A rect from x 100 with width
        // -100 and borders of 10 is cut at 100, 90, 10 and 0.
        var dir = MathF.Sign(r.Width);
        var dirY = MathF.Sign(r.Height);
        Span<float> xs = [r.X, r.X + (dir * b.Left * sx), r.Right - (dir * b.Right * sx), r.Right];
        Span<float> ys = [r.Y, r.Y + (dirY * b.Top * sy), r.Bottom - (dirY * b.Bottom * sy), r.Bottom];
        // Texture cuts use the unshrunk borders, so a small rect squeezes the corner art instead
        // of cropping it.
        Span<float> us = [0, b.Left / (float)sprite.Width, 1 - (b.Right / (float)sprite.Width), 1];
        Span<float> vs = [0, b.Top / (float)sprite.Height, 1 - (b.Bottom / (float)sprite.Height), 1];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] == xs[i] || ys[j + 1] == ys[j])
                {
                    continue;
                }

                Quad(texture, m, new RectangleF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), new RectangleF(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), c);
            }
        }
    }

    /// <summary>
    /// A pie of the rect starting at the origin (0 top, 1 right, 2 bottom, 3 left) sweeping <paramref name="amount"/>
    /// of a turn, clockwise as seen on screen or against it. Angles are taken in the rect's normalised square.
    /// </summary>
    private static void Radial(uint texture, in Matrix3x2 m, RectangleF r, float amount, bool clockwise, int origin, Raylib_cs.Color c)
    {
        // The double modulo brings negative origins into 0 to 3 as well: -1 becomes 3, which
        // starts at 180 degrees, the left side.
        var start = (((origin % 4) + 4) % 4 * 90f) - 90f; // degrees, screen space (y down): top = -90
        var sweep = amount * 360f * (clockwise ? 1 : -1);
        var angles = new List<float> { start };
        var end = start + sweep;
        // Square corners in between keep the pie's edge on the rect border.
        for (var k = -8; k <= 8; k++)
        {
            // The range of k gives corners from -675 to 765 degrees, beyond any start plus or
            // minus a full turn. Half a turn clockwise from the top runs from -90 to 90 and picks
            // up -45 and 45, making three wedges.
            var corner = 45f + (k * 90f);
            if (clockwise ? (corner > start && corner < end) : (corner < start && corner > end))
            {
                angles.Add(corner);
            }
        }

        // The drawing loop joins neighbouring angles, so they must follow the sweep. The corners
        // were added in ascending order, which is the wrong way round for an anticlockwise pie.
        if (clockwise)
        {
            angles.Sort();
        }
        else
        {
            angles.Sort((x, y) => y.CompareTo(x));
        }

        angles.Add(end);
        var centre = Point(r, 0, 0, m, out var cu, out var cv);
        // Triangles as quads with a repeated corner (rlgl keeps the texture only for quad batches).
        Rlgl.CheckRenderBatchLimit(angles.Count * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 0; i + 1 < angles.Count; i++)
        {
            var p0 = Edge(r, angles[i], m, out var u0, out var v0);
            var p1 = Edge(r, angles[i + 1], m, out var u1, out var v1);
            Rlgl.TexCoord2f(cu, cv);
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(p1.X, p1.Y);
            // The second edge point is sent twice, which collapses the quad into a triangle.
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(p1.X, p1.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Edge(RectangleF r, float degrees, in Matrix3x2 m, out float u, out float v)
    {
        var a = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        // Dividing by the larger component pushes the point from the circle out to the square: 45
        // degrees gives (1, 1). That component is at least about 0.707, so there is no division by
        // zero.
        var k = MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
        return Point(r, cos / k, sin / k, m, out u, out v);
    }

    private static Vector2 Point(RectangleF r, float nx, float ny, in Matrix3x2 m, out float u, out float v)
    {
        // Maps -1 to 1 onto 0 to 1 and uses the result for both texture and position, so the
        // picture stays fixed while the pie grows: (1, -1) is the top right corner, with u 1 and v
        // 0.
        u = (nx + 1) / 2f;
        v = (ny + 1) / 2f;
        return Vector2.Transform(new Vector2(r.X + (u * r.Width), r.Y + (v * r.Height)), m);
    }

    /// <summary>
    /// FontSize and Width are the inputs the layout was made with; LayoutOf compares them before
    /// using it again.
    /// </summary>
    private sealed record KeptLayout(float FontSize, float Width, ShapedLayout.Result Result);
}
