using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Pictures by name from assets/images/&lt;name&gt;.png, loaded once. A name that is missing,
/// unreadable or would reach outside the images folder gives no texture and the caller draws
/// a plain panel instead.
/// </summary>
internal sealed class PictureLibrary : IDisposable
{
    private readonly string _folder;
    private readonly Dictionary<string, Texture2D?> _cache = new(StringComparer.Ordinal);

    public PictureLibrary(string folder) => _folder = Path.GetFullPath(folder);

    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_cache.TryGetValue(name, out var cached)) return cached;
        Texture2D? texture = null;
        var path = PathOf(_folder, name);
        if (path != null && File.Exists(path))
        {
            var t = Raylib.LoadTexture(path);
            if (Raylib.IsTextureValid(t))
            {
                // No mipmaps: an icon or the logo drawn smaller than its drawing is scaled once on
                // load instead (TryGetSized). The software renderer's first mipmap chain cost the
                // start's first frame some 70-100 ms, for the logo alone.
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                texture = t;
            }
        }
        _cache[name] = texture;
        return texture;
    }

    /// <summary>
    /// The picture for a place drawn <paramref name="drawnPixels"/> tall on the screen: an icon's
    /// 128 px drawing (name@2x) when the 64 px one would be enlarged, else the picture itself.
    /// </summary>
    public Texture2D? Get(string? name, float drawnPixels) => Get(name == null ? null : NameFor(_folder, name, drawnPixels));

    /// <summary>The picture name Get(name, drawnPixels) loads.</summary>
    public static string NameFor(string folder, string name, float drawnPixels) =>
        drawnPixels > IconSize && !name.EndsWith(DoubleSuffix, StringComparison.Ordinal) && PathOf(folder, name + DoubleSuffix) is { } p && File.Exists(p)
            ? name + DoubleSuffix
            : name;

    public const int IconSize = 64;
    public const string DoubleSuffix = "@2x";

    private static bool IsIcon(string name) => name.StartsWith("icons/", StringComparison.Ordinal) || name.StartsWith("app/", StringComparison.Ordinal);

    /// <summary>The file of a picture name, or null when the name is not a plain relative name inside the folder.</summary>
    public static string? PathOf(string folder, string name)
    {
        if (name.Length == 0 || name.Contains('\\') || name.Contains('\0') || Path.IsPathRooted(name)) return null;
        if (name.Split('/').Any(part => part.Length == 0 || part == "." || part == "..")) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name + ".png"));
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// The game's icon (app/icon-256, the largest of its drawings for title bars and task bars)
    /// read and made 32-bit RGBA, as raylib wants a window icon; needs no window, so any thread
    /// may read it. Null when the picture is missing or unreadable.
    /// </summary>
    public static Image? ReadWindowIcon(string folder)
    {
        var file = new[] { "app/icon-256", "app/icon-64", "app/icon-32" }
            .Select(n => PathOf(folder, n)).FirstOrDefault(p => p != null && File.Exists(p));
        if (file == null) return null;
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image)) return null;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>Gives the window the icon read by <see cref="ReadWindowIcon"/> and lets the image go.</summary>
    public static void SetWindowIcon(Image? icon)
    {
        if (icon is not { } image) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    // Icons scaled once to the pixels they are drawn at, keyed by name and size, packed into
    // the shared atlas.
    private readonly Dictionary<(string Name, int W, int H), (Texture2D Page, Rectangle Source)?> _sized = new();
    private readonly IconAtlas _atlas = new();
    private const int MostSized = 256;

    /// <summary>Atlas pages in use.</summary>
    public int AtlasPages => _atlas.Pages;

    /// <summary>
    /// An icon (or the logo) for a place w × h pixels on the screen: its drawing (64 px, or
    /// the 128 px one when enlarged) scaled once to exactly that size on load and packed into
    /// the icon atlas (a place larger than a page, such as the logo's, gets a texture of its
    /// own), drawn without mipmaps. Sampling mipmaps costs the software renderer some 5 MB more
    /// than the whole icon set; a drawing at its own size needs none and stays crisp. Other
    /// pictures, and places past the 2x drawing that it would fill enlarged, come whole from
    /// <see cref="Get(string?, float)"/>.
    /// </summary>
    public bool TryGetSized(string? name, int w, int h, out Texture2D texture, out Rectangle source)
    {
        if (!string.IsNullOrEmpty(name) && IsIcon(name) && w > 0 && h > 0 && Packed(name, w, h) is { } packed)
        {
            (texture, source) = packed;
            return true;
        }
        if (Get(name, Math.Max(w, h)) is { } whole)
        {
            texture = whole;
            source = new Rectangle(0, 0, whole.Width, whole.Height);
            return true;
        }
        texture = default;
        source = default;
        return false;
    }

    // An icon or the logo wider or taller than an atlas page, scaled to its place: a texture of its own.
    private readonly List<Texture2D> _own = new();
    private const int MostOwn = 16;

    private (Texture2D, Rectangle)? Packed(string name, int w, int h)
    {
        var key = (name, w, h);
        if (_sized.TryGetValue(key, out var cached)) return cached;
        // A window resized again and again must not gather drawings without end: past the
        // bound the plain drawing is stretched (none is dropped while a frame may use it).
        if (_sized.Count >= MostSized) return null;
        (Texture2D, Rectangle)? entry = null;
        var whole = false;
        var path = PathOf(_folder, NameFor(_folder, name, Math.Max(w, h)));
        if (path != null && File.Exists(path))
        {
            var image = Raylib.LoadImage(path);
            if (Raylib.IsImageValid(image))
            {
                // A place past the 2x drawing is the whole drawing enlarged, unless the drawing
                // is larger still (the logo): that one is made smaller once here.
                var shrunk = image.Width > w || image.Height > h;
                if (Math.Max(w, h) <= 2 * IconSize || shrunk)
                {
                    if (image.Width != w || image.Height != h) Raylib.ImageResize(ref image, w, h);
                    if (_atlas.TryAdd(ref image, out var page, out var source)) entry = (page, source);
                    else if (Math.Max(w, h) > IconAtlas.PageSize && _own.Count < MostOwn && OwnTexture(image) is { } own)
                        entry = (own, new Rectangle(0, 0, w, h));
                }
                else whole = true;
            }
            Raylib.UnloadImage(image);
        }
        // A full atlas is no reason to remember a miss: only a missing file is one, or a place
        // the whole drawing fills.
        if (entry != null || whole || path == null || !File.Exists(path)) _sized[key] = entry;
        return entry;
    }

    private Texture2D? OwnTexture(Image image)
    {
        var t = Raylib.LoadTextureFromImage(image);
        if (!Raylib.IsTextureValid(t)) return null;
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _own.Add(t);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _own) Raylib.UnloadTexture(t);
        _own.Clear();
        foreach (var t in _cache.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _cache.Clear();
        _sized.Clear();
        _atlas.Dispose();
    }
}
