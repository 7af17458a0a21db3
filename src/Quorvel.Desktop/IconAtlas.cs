using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Icons scaled to the pixels they are drawn at, packed side by side into a few shared
/// textures. raylib flushes its draw batch whenever the texture changes; with one texture per
/// icon every icon on the screen cost a flush of its own, and the software renderer pays for
/// each. Entries are packed in shelves as they are first asked for and never move.
/// </summary>
internal sealed unsafe class IconAtlas : IDisposable
{
    // Small pages: the home screen's icons fit in one, and a page is held twice while it is made
    // (the blank image and the texture), which counts against the peak memory.
    public const int PageSize = 256;
    // A transparent pixel between entries keeps a bilinear sample of one icon's edge from
    // picking up its neighbour's.
    private const int Gutter = 1;
    // Eight pages hold the icon set at every size the screens use; a window resized again and
    // again stops packing there and the caller stretches the plain drawing.
    public const int MostPages = 8;

    private readonly List<Texture2D> _pages = new();
    private int _x, _y, _shelf;

    public int Pages => _pages.Count;

    /// <summary>Copies an RGBA image into free room; false when it is too large or the pages are full.</summary>
    public bool TryAdd(ref Image image, out Texture2D page, out Rectangle source)
    {
        page = default;
        source = default;
        var w = image.Width;
        var h = image.Height;
        if (w + Gutter > PageSize || h + Gutter > PageSize) return false;
        if (_pages.Count == 0 || !Fits(w, h))
        {
            if (_pages.Count > 0)
            {
                // Next shelf first, then a new page.
                _x = 0;
                _y += _shelf;
                _shelf = 0;
            }
            if (_pages.Count == 0 || !Fits(w, h))
            {
                if (_pages.Count >= MostPages || !AddPage()) return false;
            }
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        page = _pages[^1];
        source = new Rectangle(_x, _y, w, h);
        Raylib.UpdateTextureRec(page, source, image.Data);
        _x += w + Gutter;
        _shelf = Math.Max(_shelf, h + Gutter);
        return true;
    }

    private bool Fits(int w, int h) => _x + w <= PageSize && _y + Math.Max(_shelf, h) <= PageSize;

    private bool AddPage()
    {
        var blank = Raylib.GenImageColor(PageSize, PageSize, new Color(0, 0, 0, 0));
        var t = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        if (!Raylib.IsTextureValid(t)) return false;
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _pages.Add(t);
        _x = _y = _shelf = 0;
        return true;
    }

    public void Dispose()
    {
        foreach (var t in _pages) Raylib.UnloadTexture(t);
        _pages.Clear();
    }
}
