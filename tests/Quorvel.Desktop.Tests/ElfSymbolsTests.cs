/*
 * Tries ElfSymbols.Find on the real libraylib.so beside the tests and on damaged copies of it.
 * Raylib reads the file anew on each call and Wanted holds the names to look for. Broken makes
 * copies with one chosen fault each, while the last test overwrites random bytes.
 */
using System.Buffers.Binary;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The quick-click hook finds GLFW's functions in raylib's library by its symbol table; a file
/// that is not what it should be gives no symbols (the host then keeps raylib's polled clicks).
/// </summary>
public class ElfSymbolsTests
{
    private static readonly string[] Wanted = ["InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"];

    private static byte[] Raylib()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), $"raylib's Linux library is missing at {path}");
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void Raylibs_library_names_the_glfw_functions_it_keeps_to_itself()
    {
        var found = ElfSymbols.Find(Raylib(), [.. Wanted, "NoSuchFunction"]);
        // The name that does not exist is simply left out of the result and does not spoil the
        // others.
        Assert.Equal(Wanted.Order(), found.Keys.Order());
        // Different functions must have different addresses, which a reader that mixed up table
        // entries could get wrong.
        Assert.Equal(found.Count, found.Values.Distinct().Count());
    }

    public static TheoryData<string, byte[]> Broken()
    {
        var real = Raylib();
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "only the magic", [0x7F, (byte)'E', (byte)'L', (byte)'F'] },
            { "the header alone", real[..64] },
            { "cut before the section table", real[..(int)BinaryPrimitives.ReadUInt64LittleEndian(real.AsSpan(0x28))] },
            { "cut inside the symbols", real[..(real.Length / 2)] },
        };
        var big = (byte[])real.Clone();
        // Offset 0x28 of a 64-bit ELF header holds the file offset of the section table. With this
        // value, adding even one 64-byte entry wraps round to 55, so a plain end check would pass.
        BinaryPrimitives.WriteUInt64LittleEndian(big.AsSpan(0x28), ulong.MaxValue - 8);
        data.Add("a section table beyond the end", big);
        var many = (byte[])real.Clone();
        // Offset 0x3C holds the number of section headers; 65,535 entries of 64 bytes would need
        // about 4 MB of table.
        BinaryPrimitives.WriteUInt16LittleEndian(many.AsSpan(0x3C), ushort.MaxValue);
        data.Add("sixty-five thousand sections", many);
        var bits32 = (byte[])real.Clone();
        // Byte 4 is the ELF class: 1 means 32-bit, 2 means 64-bit.
        bits32[4] = 1;
        data.Add("a 32-bit file", bits32);
        return data;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_does_not_read_whole_gives_no_symbols_rather_than_an_error(string what, byte[] file)
    {
        Assert.True(ElfSymbols.Find(file, Wanted).Count == 0, what);
    }

    [Fact]
    public void Mangled_headers_and_section_tables_never_throw()
    {
        var real = Raylib();
        var sections = (int)BinaryPrimitives.ReadUInt64LittleEndian(real.AsSpan(0x28));
        // The fixed seed repeats the same damage on each run, so a failing round can be replayed.
        var random = new Random(20261225);
        for (var round = 0; round < 300; round++)
        {
            var file = (byte[])real.Clone();
            // One byte in four, on average, lands in the 64-byte header; the others fall in the
            // first 2,560 bytes of the section table, or fewer where the file ends sooner.
            for (var k = 0; k < 8; k++)
            {
                // Mostly the section table, sometimes the header: where a lie is read first.
                var at = random.Next(4) == 0 ? random.Next(64) : sections + random.Next(Math.Min(64 * 40, file.Length - sections));
                file[at] = (byte)random.Next(256);
            }
            var found = ElfSymbols.Find(file, Wanted);
            // Some damage leaves symbols readable, so finding a few is allowed, but none may have
            // address zero. An exception from Find fails the test by itself.
            Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        }
    }
}
