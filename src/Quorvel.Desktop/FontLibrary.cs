using System.IO.MemoryMappedFiles;
using System.Numerics;
using System.Text;
using Quorvel.Ui.Kit;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The game's one font. Text is rasterised at the pixel size it shows at (one atlas per pixel
/// size), so it stays sharp at any window size. Each size's atlas holds the characters drawn at
/// that size so far (and the printable ASCII); a character new to a size marks only that atlas
/// stale, and it is rebuilt before the next frame is drawn. Small atlases of what is shown keep
/// the start quick and the memory low, where one atlas of every character the game might show
/// would be rasterised again at every size.
/// Widths come from advances read once at a large reference size and scaled linearly; drawing
/// places each glyph from the same advances, so what the tree measured is what appears.
/// </summary>
internal sealed unsafe class FontLibrary : ITextMeasurer, IDisposable
{
    private const int ReferenceSize = 128;
    private const float LineSpacing = 1.25f;

    // The font file mapped, not read: of its 4.6 MB only the pages of the characters shown are
    // ever brought into memory, where a copy on the managed heap held all of it for the run.
    private readonly MemoryMappedFile? _file;
    private readonly MemoryMappedViewAccessor? _view;
    private readonly byte* _ttf;
    private readonly int _ttfLength;
    private readonly byte* _mapped;
    private readonly nuint _mappedLength;
    // Whether the font's pages were read since they were last handed back.
    private bool _pagesIn;
    private bool _disposed;
    private readonly Dictionary<int, float> _advanceEm = new();
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<int> _base = new();
    private readonly Dictionary<int, HashSet<int>> _drawn = new();
    private readonly HashSet<int> _staleSizes = new();
    private readonly Dictionary<int, Atlas> _atlases = new();

    public FontLibrary(string ttfPath, IEnumerable<int> initialCodepoints)
    {
        var length = new FileInfo(ttfPath).Length;
        if (length is <= 0 or > int.MaxValue) throw new InvalidDataException($"The font file is {length} bytes: {ttfPath}");
        _ttfLength = (int)length;
        _file = MemoryMappedFile.CreateFromFile(ttfPath, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            _view = _file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* start = null;
            _view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            _mapped = start;
            _mappedLength = (nuint)_view.SafeMemoryMappedViewHandle.ByteLength;
            _ttf = start + _view.PointerOffset;
        }
        catch
        {
            _view?.Dispose();
            _file.Dispose();
            throw;
        }
        for (var c = 32; c < 127; c++) _base.Add(c);
        foreach (var c in initialCodepoints)
            if (c >= 32) _base.Add(c);
        _codepoints.UnionWith(_base);
    }

    /// <summary>Where the font file is mapped, to find its pages among the process's mappings.</summary>
    internal nint MappedAt => (nint)_mapped;

    /// <summary>Every character measured or drawn so far.</summary>
    public int CodepointCount => _codepoints.Count;

    public int AtlasRebuilds { get; private set; }

    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float em = 0;
        while (!text.IsEmpty) em += AdvanceEm(NextCodepoint(ref text));
        return em * size;
    }

    public float LineHeight(float size) => size * LineSpacing;

    /// <summary>The atlas pixel size a text of this canvas size is drawn at.</summary>
    public static int PixelSize(float canvasSize, float scale) => (int)MathF.Round(canvasSize * scale);

    /// <summary>Adds the characters of a text to the atlas of the size it is drawn at.</summary>
    public void NoteText(string? text, float canvasSize, float scale)
    {
        var px = PixelSize(canvasSize, scale);
        if (text == null || px < 1) return;
        if (!_drawn.TryGetValue(px, out var set)) _drawn[px] = set = new HashSet<int>();
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            var cp = NextCodepoint(ref rest);
            if (cp < 32 || _base.Contains(cp)) continue;
            _codepoints.Add(cp);
            if (set.Add(cp) && _atlases.ContainsKey(px)) _staleSizes.Add(px);
        }
    }

    /// <summary>Drops the atlases that lack characters noted since they were built; called once a frame before drawing.</summary>
    public void RefreshIfStale()
    {
        // The layout just measured what it needed; its glyphs' pages go back before the drawing.
        ReleasePages();
        if (_staleSizes.Count == 0) return;
        foreach (var px in _staleSizes)
        {
            if (!_atlases.Remove(px, out var atlas)) continue;
            Raylib.UnloadFont(atlas.Font);
            AtlasRebuilds++;
        }
        _staleSizes.Clear();
    }

    /// <summary>Draws one line with its top-left corner at (x, y) in window pixels, cut to clip.</summary>
    public void DrawLine(string text, float x, float y, float canvasSize, float scale, Color color, PixelRect clip, LazyScissor scissor)
    {
        var px = PixelSize(canvasSize, scale);
        if (px < 1 || color.A == 0) return;
        var atlas = AtlasFor(px);
        var font = atlas.Font;
        var pad = font.GlyphPadding;
        var top = MathF.Round(y);
        float em = 0;
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            var cp = NextCodepoint(ref rest);
            var at = x + em * canvasSize * scale;
            em += AdvanceEm(cp);
            if (cp == ' ' || cp == 0x3000 || atlas.IndexOf(cp) is not (>= 0 and var i)) continue;
            // The quad raylib's own text drawing would use, found without its search through every glyph.
            var r = font.Recs[i];
            var g = font.Glyphs[i];
            var dst = new Rectangle(MathF.Round(at) + g.OffsetX - pad, top + g.OffsetY - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            if (!QuadClip.Clip(ref dst, ref src, clip)) continue;
            scissor.Apply(scissor.Unclipped(QuadClip.Cover(dst)));
            Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, color);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        UnloadAtlases();
        _view?.SafeMemoryMappedViewHandle.ReleasePointer();
        _view?.Dispose();
        _file?.Dispose();
    }

    private Atlas AtlasFor(int px)
    {
        if (_atlases.TryGetValue(px, out var atlas)) return atlas;
        var codepoints = new int[_base.Count + (_drawn.TryGetValue(px, out var drawn) ? drawn.Count : 0)];
        _base.CopyTo(codepoints);
        drawn?.CopyTo(codepoints, _base.Count);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var font = LoadAtlas(px, codepoints);
        // Glyphs are drawn at their own size on whole pixels; bilinear only softens the odd half pixel.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        ReleaseGlyphImages(font);
        atlas = new Atlas(font);
        _atlases[px] = atlas;
        return atlas;
    }

    // raylib's own padding around each glyph of its atlases; the quads DrawLine makes count on it.
    private const int GlyphPadding = 4;

    /// <summary>
    /// One size's atlas, made as raylib's own font loading makes it but only as tall as its rows
    /// of glyphs: raylib sizes the image to powers of two from an estimate, and a half to two
    /// thirds of each stayed empty (some 1 MB of the 2 MB a home screen's atlases take).
    /// </summary>
    private Font LoadAtlas(int px, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(_ttf, _ttfLength, px, points, codepoints.Length, FontType.Default);
        _pagesIn = true;
        ReleasePages();
        if (glyphs == null) throw new InvalidDataException($"The font gave no glyphs at {px} px");
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, px, GlyphPadding, 0);
        var used = 0;
        for (var i = 0; i < codepoints.Length; i++)
            used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + GlyphPadding);
        if (used > 0 && used < image.Height) Raylib.ImageCrop(ref image, new Rectangle(0, 0, image.Width, used));
        var font = new Font
        {
            BaseSize = px,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = CoverageTexture(image),
        };
        Raylib.UnloadImage(image);
        return font;
    }

    /// <summary>Set in the environment, the atlases keep raylib's grey and alpha (to compare the two).</summary>
    public const string GrayAlphaVariable = "QUORVEL_ATLAS_GRAY_ALPHA";

    private static readonly bool KeepGrayAlpha = Environment.GetEnvironmentVariable(GrayAlphaVariable) is "1";

    /// <summary>
    /// The atlas as one byte a pixel. raylib's atlas is grey and alpha, its grey always white, so
    /// half of it said nothing; the coverage alone is kept and read back as white with that alpha
    /// (the texture's swizzle), so every glyph samples exactly as before at half the memory.
    /// </summary>
    private static Texture2D CoverageTexture(Image grayAlpha)
    {
        // The swizzle is set through the system's GL library, which is named so only on Linux.
        if (!OperatingSystem.IsLinux() || grayAlpha.Format != PixelFormat.UncompressedGrayAlpha || KeepGrayAlpha) return Raylib.LoadTextureFromImage(grayAlpha);
        var n = grayAlpha.Width * grayAlpha.Height;
        var coverage = (byte*)Raylib.MemAlloc((uint)n);
        var source = (byte*)grayAlpha.Data;
        for (var i = 0; i < n; i++) coverage[i] = source[2 * i + 1];
        var image = new Image { Data = coverage, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) return texture;
        int* swizzle = stackalloc int[4] { SystemGl.One, SystemGl.One, SystemGl.One, SystemGl.Red };
        SystemGl.BindTexture(SystemGl.Texture2D, texture.Id);
        SystemGl.TexParameteriv(SystemGl.Texture2D, SystemGl.TextureSwizzleRgba, swizzle);
        SystemGl.BindTexture(SystemGl.Texture2D, 0);
        return texture;
    }

    /// <summary>
    /// Hands the font's pages read so far back to the system's file cache. Its glyphs lie
    /// scattered through the file, and the kernel maps a read page's neighbours with it, so the
    /// few hundred characters a screen shows held some 3 MB of it in the game's memory for good;
    /// a later read finds them in the file cache again, at the cost of a page fault each.
    /// </summary>
    private void ReleasePages()
    {
        if (!_pagesIn) return;
        _pagesIn = false;
        if (OperatingSystem.IsLinux()) _ = madvise(_mapped, _mappedLength, DontNeed);
    }

    private const int DontNeed = 4; // MADV_DONTNEED

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int madvise(byte* start, nuint length, int advice);

    /// <summary>
    /// raylib keeps a copy of every glyph's pixels beside the atlas, for drawing text into
    /// images on the processor; this game draws only from the texture, so the copies go.
    /// raylib's unload frees each glyph's pixels, and freeing none is allowed.
    /// </summary>
    private static void ReleaseGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            if (image.Data == null) continue;
            Raylib.UnloadImage(image);
            image.Data = null;
        }
    }

    /// <summary>What the atlases hold now: how many, and their textures' pixels (two bytes each).</summary>
    public (int Count, long TextureBytes) AtlasMemory()
    {
        long bytes = 0;
        foreach (var a in _atlases.Values) bytes += (a.Font.Texture.Format == PixelFormat.UncompressedGrayscale ? 1L : 2L) * a.Font.Texture.Width * a.Font.Texture.Height;
        return (_atlases.Count, bytes);
    }

    private void UnloadAtlases()
    {
        foreach (var a in _atlases.Values) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
    }

    private float AdvanceEm(int cp)
    {
        if (_advanceEm.TryGetValue(cp, out var em)) return em;
        if (cp >= 32) _codepoints.Add(cp);
        em = cp < 32 ? 0 : ReadAdvance(cp) / (float)ReferenceSize;
        _advanceEm[cp] = em;
        return em;
    }

    private int ReadAdvance(int cp)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _pagesIn = true;
        var glyphs = Raylib.LoadFontData(_ttf, _ttfLength, ReferenceSize, &cp, 1, FontType.Default);
        if (glyphs == null) return ReferenceSize / 2;
        var advance = glyphs[0].AdvanceX;
        Raylib.UnloadFontData(glyphs, 1);
        return advance;
    }

    /// <summary>One pixel size's glyphs, with each character's place in them looked up once.</summary>
    private sealed class Atlas
    {
        private readonly Dictionary<int, int> _index = new();
        private readonly int _fallback = -1;

        public Atlas(Font font)
        {
            Font = font;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var cp = font.Glyphs[i].Value;
                _index.TryAdd(cp, i);
                if (cp == '?') _fallback = i;
            }
        }

        public Font Font { get; }

        /// <summary>The glyph of a character; one the atlas lacks shows as '?', as raylib shows it.</summary>
        public int IndexOf(int cp) => _index.TryGetValue(cp, out var i) ? i : _fallback;
    }

    /// <summary>Takes one character off the front; a broken surrogate reads as U+FFFD.</summary>
    private static int NextCodepoint(ref ReadOnlySpan<char> text)
    {
        Rune.DecodeFromUtf16(text, out var rune, out var used);
        text = text[Math.Max(used, 1)..];
        return rune.Value;
    }
}
