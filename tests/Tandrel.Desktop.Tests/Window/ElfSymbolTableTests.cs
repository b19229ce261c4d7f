/*
 * Checks the ELF symbol reader from both sides: malformed input must give null instead of an
 * exception, and the real window library must yield the functions asked for. Header builds the
 * smallest malformed files by hand, varying only where the section table lies and how many entries
 * it claims.
 */
using Tandrel.Desktop.Window;

namespace Tandrel.Desktop.Tests.Window;

public class ElfSymbolTableTests
{
    private static readonly string[] Wanted = { "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback" };

    /// <summary>
    /// In the overflow case the first 64-byte entry would end at 53 once the sum wraps, which looks
    /// as if it lay inside the 64-byte file.
    /// </summary>
    public static TheoryData<string, byte[]> NotLibraries => new()
    {
        { "empty", Array.Empty<byte>() },
        { "text", "not a library at all, but long enough to hold an ELF header of sixty-four bytes"u8.ToArray() },
        { "header only", Header(sectionsAt: 0, count: 0) },
        { "sections past the end", Header(sectionsAt: 1_000_000, count: 3) },
        { "sections at an offset that overflows", Header(sectionsAt: ulong.MaxValue - 10, count: 2) },
    };

    [Theory]
    [MemberData(nameof(NotLibraries))]
    public void A_file_that_is_no_library_with_a_symbol_table_gives_nothing(string what, byte[] file)
    {
        Assert.True(ElfSymbolTable.ReadFunctions(file, Wanted) == null, what);
    }

    [Fact]
    public void The_shipped_window_library_lists_the_functions_the_input_hooks_need()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

        var symbols = ElfSymbolTable.ReadFunctions(File.ReadAllBytes(path), Wanted);

        Assert.NotNull(symbols);
        Assert.Equal(Wanted.Order(), symbols.Keys.Order());
        // Three distinct values show that each name got its own, not one shared result.
        Assert.Equal(3, symbols.Values.Distinct().Count());
    }

    /// <summary>
    /// Fills in only the identification bytes (64-bit, little-endian) and the section table's
    /// offset, entry size and count; the other bytes stay zero.
    /// </summary>
    private static byte[] Header(ulong sectionsAt, ushort count)
    {
        var file = new byte[64];
        "\u007FELF"u8.CopyTo(file);
        file[4] = 2;
        file[5] = 1;
        BitConverter.TryWriteBytes(file.AsSpan(0x28), sectionsAt);
        BitConverter.TryWriteBytes(file.AsSpan(0x3A), (ushort)64);
        BitConverter.TryWriteBytes(file.AsSpan(0x3C), count);
        return file;
    }
}
