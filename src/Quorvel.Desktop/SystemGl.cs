using System.Runtime.InteropServices;

namespace Quorvel.Desktop;

/// <summary>
/// The few GL calls raylib does not bind, made on the system's GL library on the window's
/// thread with raylib's context current. Linux names the library so; elsewhere callers skip them.
/// </summary>
internal static unsafe class SystemGl
{
    private const string Library = "libGL.so.1";

    public const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, One = 1, Red = 0x1903;
    public const uint Renderer = 0x1F01;

    [DllImport(Library, EntryPoint = "glBindTexture")]
    public static extern void BindTexture(int target, uint texture);

    [DllImport(Library, EntryPoint = "glTexParameteriv")]
    public static extern void TexParameteriv(int target, int name, int* values);

    [DllImport(Library, EntryPoint = "glGetString")]
    public static extern byte* GetString(uint name);
}
