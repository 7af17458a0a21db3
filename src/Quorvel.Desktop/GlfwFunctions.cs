using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The addresses of GLFW functions inside raylib's loaded library. raylib is built with GLFW
/// inside and exports none of it; its symbol table still names every function, and two of
/// raylib's exports tell where the library was loaded. Linux only; elsewhere, or with a library
/// that does not read as expected, nothing is found and the reason is given.
/// </summary>
internal static unsafe class GlfwFunctions
{
    // Two exported functions must agree on where the library sits before any address is trusted.
    private static readonly string[] Anchors = ["InitWindow", "CloseWindow"];

    // What the host uses (the click hook, the event wait), looked up together once: reading the
    // symbol table is most of the cost and needs no window, so the start does it beside the
    // window's opening (Prepare) and the window's thread later only picks the addresses.
    private static readonly string[] Used = ["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwWaitEventsTimeout", "glfwPostEmptyEvent"];
    private static readonly Lazy<(IReadOnlyDictionary<string, IntPtr>? Found, string Why)> UsedFunctions = new(() => (Addresses(Used, out var why), why));

    /// <summary>Looks up the functions the host uses, on any thread, ahead of <see cref="Find"/>.</summary>
    public static void Prepare() => _ = UsedFunctions.Value;

    /// <summary>Every one of the named functions, or null and why not.</summary>
    public static IReadOnlyDictionary<string, IntPtr>? Find(IReadOnlyCollection<string> names, out string why)
    {
        if (!names.All(Used.Contains)) return Look(names, out why);
        var (found, whyNot) = UsedFunctions.Value;
        why = whyNot;
        return Pick(found, names, ref why);
    }

    private static IReadOnlyDictionary<string, IntPtr>? Look(IReadOnlyCollection<string> names, out string why) => Pick(Addresses(names, out why), names, ref why);

    // Only the functions asked for must be there: a library without the event wait still gives
    // the click hook its two.
    private static IReadOnlyDictionary<string, IntPtr>? Pick(IReadOnlyDictionary<string, IntPtr>? found, IReadOnlyCollection<string> names, ref string why)
    {
        if (found == null) return null;
        var missing = names.Where(n => !found.ContainsKey(n)).ToList();
        if (missing.Count > 0) return Fail("GLFW's functions are not named in raylib's library: " + string.Join(", ", missing), out why);
        why = "";
        return names.ToDictionary(n => n, n => found[n], StringComparer.Ordinal);
    }

    /// <summary>The addresses of those of the named functions the library names, or null and why when the library itself cannot be read.</summary>
    private static IReadOnlyDictionary<string, IntPtr>? Addresses(IReadOnlyCollection<string> names, out string why)
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return Fail("not on Linux", out why);
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle)) return Fail("raylib's library was not found", out why);
            var path = LoadedPath("libraylib");
            if (path == null) return Fail("raylib's library is not mapped from a file", out why);
            var symbols = FindInFile(path, [.. Anchors, .. names]);
            if (Anchors.Any(a => !symbols.ContainsKey(a))) return Fail("GLFW's functions are not named in raylib's library", out why);
            if (!NativeLibrary.TryGetExport(handle, "InitWindow", out var init) || !NativeLibrary.TryGetExport(handle, "CloseWindow", out var close))
                return Fail("raylib's exports were not found", out why);
            var bias = (ulong)init - symbols["InitWindow"];
            if ((ulong)close - symbols["CloseWindow"] != bias) return Fail("raylib's library does not match its symbol table", out why);
            why = "";
            return names.Where(symbols.ContainsKey).ToDictionary(n => n, n => (IntPtr)(long)(bias + symbols[n]), StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Fail(e.Message, out why);
        }
    }

    private static IReadOnlyDictionary<string, IntPtr>? Fail(string reason, out string why)
    {
        why = reason;
        return null;
    }

    // Mapped rather than read: only the pages of the header and the symbol table are touched,
    // and the start does not allocate the library's whole size.
    private static Dictionary<string, ulong> FindInFile(string path, string[] names)
    {
        using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        var length = Math.Min(Math.Min(new FileInfo(path).Length, view.Capacity), int.MaxValue);
        byte* at = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref at);
        try
        {
            return ElfSymbols.Find(new ReadOnlySpan<byte>(at + view.PointerOffset, (int)length), names);
        }
        finally
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }
    }

    private static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..].Trim();
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal) && File.Exists(path)) return path;
        }
        return null;
    }
}
