using System.Runtime.InteropServices;
using Quorvel.Ui.Kit;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The last frame kept in a texture of the window's size. A new frame draws again only the
/// places where its draw list differs from the last one (the clock's text, a count going up),
/// cut to those places by the scissor with the very same draw calls as a whole frame, then
/// copies the texture into the window as it is. A software renderer pays for every pixel
/// drawn, and at rest most frames change a few words. A change of the list's shape (a screen,
/// a pop-up, a toast), of the window's size or of a font atlas draws the whole frame.
/// </summary>
internal sealed class FrameCache : IDisposable
{
    /// <summary>Set in the environment, every frame drawn in pieces is drawn whole beside it and the two compared, pixel by pixel.</summary>
    public const string CheckVariable = "QUORVEL_FRAME_CHECK";

    /// <summary>Set in the environment, every frame is drawn whole (to measure what the kept frame saves).</summary>
    public const string OffVariable = "QUORVEL_FRAME_CACHE_OFF";

    private readonly Renderer _renderer;
    private readonly List<UiDrawCommand> _previous = new();
    private readonly List<PixelRect> _dirty = new();
    private readonly bool _check = Environment.GetEnvironmentVariable(CheckVariable) is "1";
    private RenderTexture2D _target, _whole;
    private bool _has;
    private bool _firstShown;
    private Letterbox _box;
    private UiColor _letterbox;
    private int _rebuilds = -1;

    private readonly Action<string>? _warn;

    public FrameCache(Renderer renderer, Action<string>? warn = null)
    {
        _renderer = renderer;
        _warn = warn;
    }

    /// <summary>
    /// The renderer could not make the texture (no framebuffer objects): every frame is then
    /// drawn whole into the window, as without a kept frame.
    /// </summary>
    public bool Unavailable { get; private set; }

    /// <summary>Frames drawn whole, drawn in pieces, and shown again unchanged.</summary>
    public int WholeFrames { get; private set; }
    public int PieceFrames { get; private set; }
    public int UnchangedFrames { get; private set; }

    /// <summary>Under the check: frames whose pieces did not come out as the whole frame.</summary>
    public int Mismatches { get; private set; }

    /// <summary>The first mismatch's place, for the log.</summary>
    public string? FirstMismatch { get; private set; }

    public void Draw(IReadOnlyList<UiDrawCommand> commands, Letterbox box, UiColor letterbox)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        if (!_firstShown)
        {
            // The window's first frame goes straight into it. Making the texture and the software
            // renderer's first drawing into one cost some 60 ms, which the player waited for
            // before seeing anything at all; the kept frame begins with the second.
            _firstShown = true;
            _renderer.DrawAll(commands, box, letterbox, null);
            WholeFrames++;
            return;
        }
        var whole = !_has || box != _box || letterbox != _letterbox || _renderer.AtlasRebuilds != _rebuilds;
        if (!_has || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Unload();
            _target = ColorTarget(w, h);
            if (_target.Id == 0 || !Rlgl.FramebufferComplete(_target.Id))
            {
                if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
                Unavailable = true;
                _warn?.Invoke("The window's frame cannot be kept in a texture here; every frame is drawn whole");
                _renderer.DrawAll(commands, box, letterbox, null);
                return;
            }
            if (_check) _whole = ColorTarget(w, h);
            _has = true;
            whole = true;
        }
        if (!whole) whole = !DirtyRegion.Find(_previous, commands, c => _renderer.Bounds(c, box), new PixelRect(0, 0, w, h), _dirty);

        if (whole || _dirty.Count > 0)
        {
            Raylib.BeginTextureMode(_target);
            if (whole) _renderer.DrawAll(commands, box, letterbox, null);
            else foreach (var piece in _dirty) _renderer.DrawAll(commands, box, letterbox, piece);
            Raylib.EndTextureMode();
            if (whole) WholeFrames++;
            else
            {
                PieceFrames++;
                if (_check) Check(commands, box, letterbox);
            }
        }
        else UnchangedFrames++;

        _box = box;
        _letterbox = letterbox;
        _rebuilds = _renderer.AtlasRebuilds;
        Keep(commands);
        Show(_target, w, h);
    }

    /// <summary>
    /// A framebuffer of the window's size with a colour texture and nothing else. raylib's render
    /// texture adds a depth buffer as large again, which a flat frame never tests against: in a
    /// software renderer that is megabytes of memory for nothing.
    /// </summary>
    private static RenderTexture2D ColorTarget(int w, int h)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint texture;
        unsafe
        {
            texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (texture != 0) Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        return target;
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    /// <summary>
    /// The kept frame into the window as a copy of its pixels: no shading and no blending, so it
    /// costs a copy of the window's memory and its own alpha cannot tint what it shows.
    /// </summary>
    private static void Show(RenderTexture2D target, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        Blit(0, 0, w, h, 0, 0, w, h, (int)ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    // raylib 5.5's own signature; the binding of this version still declares the older one without arguments.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void Keep(IReadOnlyList<UiDrawCommand> commands)
    {
        _previous.Clear();
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            // The tree may reuse a line's corner array; the kept frame holds its own.
            if (c.Points != null) c.Points = (float[])c.Points.Clone();
            _previous.Add(c);
        }
    }

    private void Check(IReadOnlyList<UiDrawCommand> commands, Letterbox box, UiColor letterbox)
    {
        Raylib.BeginTextureMode(_whole);
        _renderer.DrawAll(commands, box, letterbox, null);
        Raylib.EndTextureMode();
        var a = Raylib.LoadImageFromTexture(_target.Texture);
        var b = Raylib.LoadImageFromTexture(_whole.Texture);
        try
        {
            unsafe
            {
                var n = a.Width * a.Height * 4;
                var pa = new ReadOnlySpan<byte>(a.Data, n);
                var pb = new ReadOnlySpan<byte>(b.Data, n);
                var at = Differs(pa, pb);
                if (at < 0) return;
                Mismatches++;
                var pixel = at / 4;
                FirstMismatch ??= $"pixel ({pixel % a.Width}, {a.Height - 1 - pixel / a.Width}) in a frame drawn in {_dirty.Count} pieces";
            }
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    private static int Differs(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
            if (a[i] != b[i]) return i;
        return a.Length == b.Length ? -1 : n;
    }

    private void Unload()
    {
        if (!_has) return;
        Raylib.UnloadRenderTexture(_target);
        if (_check) Raylib.UnloadRenderTexture(_whole);
        _has = false;
    }

    public void Dispose() => Unload();
}
