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
    private readonly ShelfPacker _packer = new(PageSize, Gutter, MostPages);

    public int Pages => _pages.Count;

    /// <summary>Copies an RGBA image into free room; false when it is too large or the pages are full.</summary>
    public bool TryAdd(ref Image image, out Texture2D page, out Rectangle source)
    {
        page = default;
        source = default;
        if (!_packer.TryPlace(image.Width, image.Height, out var index, out var x, out var y)) return false;
        while (_pages.Count <= index)
            if (!AddPage()) return false;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        page = _pages[index];
        source = new Rectangle(x, y, image.Width, image.Height);
        Raylib.UpdateTextureRec(page, source, image.Data);
        return true;
    }

    private bool AddPage()
    {
        var blank = Raylib.GenImageColor(PageSize, PageSize, new Color(0, 0, 0, 0));
        var t = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        if (!Raylib.IsTextureValid(t)) return false;
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _pages.Add(t);
        return true;
    }

    public void Dispose()
    {
        foreach (var t in _pages) Raylib.UnloadTexture(t);
        _pages.Clear();
    }
}

/// <summary>
/// Places boxes in rows ("shelves") on square pages, left to right, a new shelf when a row is
/// full and a new page when a page is; a gutter of empty pixels keeps boxes apart.
/// </summary>
internal sealed class ShelfPacker(int pageSize, int gutter, int mostPages)
{
    private int _page = -1, _x, _y, _shelf;

    public bool TryPlace(int w, int h, out int page, out int x, out int y)
    {
        page = x = y = 0;
        if (w <= 0 || h <= 0 || w > pageSize || h > pageSize) return false;
        if (_page < 0 || _x + w > pageSize)
        {
            // Next shelf.
            _x = 0;
            _y += _shelf;
            _shelf = 0;
        }
        if (_page < 0 || _y + h > pageSize)
        {
            if (_page + 1 >= mostPages) return false;
            _page++;
            _x = _y = _shelf = 0;
        }
        page = _page;
        x = _x;
        y = _y;
        _x += w + gutter;
        _shelf = Math.Max(_shelf, h + gutter);
        return true;
    }
}
