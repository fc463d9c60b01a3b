using System.Runtime.InteropServices;
using LugnutRally.Engine.Raylib.Window;
using Xunit;

namespace LugnutRally.Host.Tests.Window;

public class WindowSystemStartTests
{
    // The start function is found by its place in the symbol table; an exported neighbour found the same way
    // must land exactly on the address the loader gives, or the host would call into the wrong code.
    [Theory]
    [InlineData("CloseWindow")]
    [InlineData("IsWindowReady")]
    public void A_function_found_in_the_symbol_table_is_where_the_loader_put_it(string exported)
    {
        if (!OperatingSystem.IsLinux()) return;
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        Assert.Equal(NativeLibrary.GetExport(library, exported), WindowSystemStart.Find(exported));
    }

    [Fact]
    public void The_window_systems_start_function_is_found_in_the_shipped_library()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.NotEqual(IntPtr.Zero, WindowSystemStart.Find("glfwInit"));
        Assert.Equal(IntPtr.Zero, WindowSystemStart.Find("noSuchFunctionAnywhere"));
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x7f, (byte)'E', (byte)'L', (byte)'F', 1, 1 })] // a 32-bit file
    [InlineData(new byte[] { (byte)'M', (byte)'Z', 0, 0 })]
    public void Bytes_that_are_not_a_64_bit_library_are_refused(byte[] bytes)
    {
        var padded = bytes.Concat(new byte[64]).ToArray();
        Assert.ThrowsAny<ArgumentException>(() => ElfSymbols.Read(bytes.Length == 0 ? bytes : padded, ["glfwInit"]));
    }
}
