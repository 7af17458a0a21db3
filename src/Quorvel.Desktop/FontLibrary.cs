using System.Numerics;
using System.Text;
using Quorvel.Ui.Kit;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The game's one font. Text is rasterised at the pixel size it shows at (one atlas per pixel
/// size), so it stays sharp at any window size. The atlases hold every character seen so far;
/// a new character marks them stale and they are rebuilt before the next frame is drawn.
/// Widths come from advances read once at a large reference size and scaled linearly; drawing
/// places each glyph from the same advances, so what the tree measured is what appears.
/// </summary>
internal sealed unsafe class FontLibrary : ITextMeasurer, IDisposable
{
    private const int ReferenceSize = 128;
    private const float LineSpacing = 1.25f;

    private readonly byte[] _ttf;
    private readonly Dictionary<int, float> _advanceEm = new();
    private readonly HashSet<int> _codepoints = new();
    private readonly Dictionary<int, Font> _atlases = new();
    private int[] _codepointArray = [];
    private bool _stale = true;

    public FontLibrary(string ttfPath, IEnumerable<int> initialCodepoints)
    {
        _ttf = File.ReadAllBytes(ttfPath);
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        foreach (var c in initialCodepoints) Note(c);
    }

    public int CodepointCount => _codepoints.Count;

    public int AtlasRebuilds { get; private set; }

    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float em = 0;
        while (!text.IsEmpty) em += AdvanceEm(NextCodepoint(ref text));
        return em * size;
    }

    public float LineHeight(float size) => size * LineSpacing;

    /// <summary>Adds the characters of a text to the atlas set.</summary>
    public void NoteText(string? text)
    {
        if (text == null) return;
        var rest = text.AsSpan();
        while (!rest.IsEmpty) Note(NextCodepoint(ref rest));
    }

    /// <summary>Drops atlases that lack characters seen since they were built; called once a frame before drawing.</summary>
    public void RefreshIfStale()
    {
        if (!_stale) return;
        _stale = false;
        if (_atlases.Count > 0) AtlasRebuilds++;
        UnloadAtlases();
        _codepointArray = _codepoints.ToArray();
    }

    /// <summary>Draws one line with its top-left corner at (x, y) in window pixels.</summary>
    public void DrawLine(string text, float x, float y, float canvasSize, float scale, Color color)
    {
        var px = (int)MathF.Round(canvasSize * scale);
        if (px < 1 || color.A == 0) return;
        var font = AtlasFor(px);
        var top = MathF.Round(y);
        float em = 0;
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            var cp = NextCodepoint(ref rest);
            if (cp != ' ' && cp != 0x3000)
                Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x + em * canvasSize * scale), top), px, color);
            em += AdvanceEm(cp);
        }
    }

    public void Dispose()
    {
        UnloadAtlases();
    }

    private Font AtlasFor(int px)
    {
        if (_atlases.TryGetValue(px, out var font)) return font;
        font = Raylib.LoadFontFromMemory(".ttf", _ttf, px, _codepointArray, _codepointArray.Length);
        // Glyphs are drawn at their own size on whole pixels; bilinear only softens the odd half pixel.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _atlases[px] = font;
        return font;
    }

    private void UnloadAtlases()
    {
        foreach (var f in _atlases.Values) Raylib.UnloadFont(f);
        _atlases.Clear();
    }

    private void Note(int cp)
    {
        if (cp < 32) return;
        if (_codepoints.Add(cp)) _stale = true;
    }

    private float AdvanceEm(int cp)
    {
        if (_advanceEm.TryGetValue(cp, out var em)) return em;
        Note(cp);
        em = cp < 32 ? 0 : ReadAdvance(cp) / (float)ReferenceSize;
        _advanceEm[cp] = em;
        return em;
    }

    private int ReadAdvance(int cp)
    {
        fixed (byte* data = _ttf)
        {
            var glyphs = Raylib.LoadFontData(data, _ttf.Length, ReferenceSize, &cp, 1, FontType.Default);
            if (glyphs == null) return ReferenceSize / 2;
            var advance = glyphs[0].AdvanceX;
            Raylib.UnloadFontData(glyphs, 1);
            return advance;
        }
    }

    /// <summary>Takes one character off the front; a broken surrogate reads as U+FFFD.</summary>
    private static int NextCodepoint(ref ReadOnlySpan<char> text)
    {
        Rune.DecodeFromUtf16(text, out var rune, out var used);
        text = text[Math.Max(used, 1)..];
        return rune.Value;
    }
}
