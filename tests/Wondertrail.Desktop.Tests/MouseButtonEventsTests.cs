using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Wondertrail.Desktop.Tests;

/// <summary>
/// Finding the window library's mouse-button functions in its file: the symbols read from the shipped libraries
/// against what the process and the files' other tables say, and every mismatch refused.
/// </summary>
public sealed class MouseButtonEventsTests
{
    private static string Native(string rid, string file) => Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file);

    [LinuxFact]
    public void CallbackFunctions_AreFound_InTheCodeOfTheLoadedLibrary()
    {
        var found = MouseButtonEvents.FindCallbackFunctions(out var why);
        Assert.True(found is not null, why);

        // the process's own map of its memory: both addresses lie in the window library's executable pages
        var code = Mappings().Where(m => m.Path.EndsWith("libraylib.so", StringComparison.Ordinal) && m.Executable).ToList();
        Assert.NotEmpty(code);
        foreach (var address in new[] { found.Value.CurrentContext, found.Value.SetMouseButtonCallback })
        {
            Assert.Contains(code, m => (ulong)address >= m.Start && (ulong)address < m.End);
        }
    }

    [LinuxTheory]
    [InlineData("the loaded library", null)]
    [InlineData("another build of the library (the Mac one)", "is not the library this process loaded")]
    [InlineData("the loaded library mapped elsewhere", "is not the library this process loaded")]
    [InlineData("the loaded library cut short", "has no symbol table")]
    [InlineData("a file that is no library", "has no symbol table")]
    public void Match_TakesOnlyTheFileTheProcessLoaded(string file, string? refused)
    {
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var init = NativeLibrary.GetExport(library, nameof(Raylib.InitWindow));
        var poll = NativeLibrary.GetExport(library, nameof(Raylib.PollInputEvents));
        var loaded = Mappings().First(m => m.Path.EndsWith("libraylib.so", StringComparison.Ordinal) && m.Offset == 0);
        var bytes = File.ReadAllBytes(loaded.Path);
        var header = (nint)loaded.Start;
        var symbols = file switch
        {
            "the loaded library" or "the loaded library mapped elsewhere" => NativeSymbols.Parse(bytes),
            "another build of the library (the Mac one)" => NativeSymbols.Read(Native("osx-x64", "libraylib.dylib")),
            "the loaded library cut short" => NativeSymbols.Parse(bytes[..(bytes.Length / 2)]),
            _ => NativeSymbols.Parse(Encoding.UTF8.GetBytes("not a library at all, though long enough to be read as a header of one")),
        };
        if (file == "the loaded library mapped elsewhere")
        {
            header += 0x1000;
        }

        var found = MouseButtonEvents.Match(symbols, loaded.Path, init, poll, header, out var why);
        Assert.Equal(refused is null, found is not null);
        if (refused is null)
        {
            Assert.Equal(MouseButtonEvents.FindCallbackFunctions(out _), found);
        }
        else
        {
            Assert.Contains(refused, why, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The Mac libraries' symbol tables read as their export tables (a table of their own in the same file) place the
    /// exported functions, and the windowing layer's local functions are named once each.
    /// </summary>
    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void MacLibrary_SymbolTable_AgreesWithItsExportTable(string rid)
    {
        var path = Native(rid, "libraylib.dylib");
        var symbols = NativeSymbols.Read(path);
        Assert.NotNull(symbols);
        var exports = ExportTrie(File.ReadAllBytes(path));
        foreach (var name in new[] { nameof(Raylib.InitWindow), nameof(Raylib.PollInputEvents), nameof(Raylib.CloseWindow), nameof(Raylib.GetWindowHandle) })
        {
            Assert.Equal(symbols.ImageBase + exports["_" + name], symbols.Function(name));
        }

        Assert.NotNull(symbols.Function("glfwGetCurrentContext"));
        Assert.NotNull(symbols.Function("glfwSetMouseButtonCallback"));
        Assert.NotEqual(symbols.Function("glfwGetCurrentContext"), symbols.Function("glfwSetMouseButtonCallback"));
    }

    // the lines of /proc/self/maps: "start-end perms offset dev inode path"
    private static List<(ulong Start, ulong End, bool Executable, ulong Offset, string Path)> Mappings() =>
        File.ReadAllLines("/proc/self/maps")
            .Select(l => l.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries))
            .Where(f => f.Length == 6)
            .Select(f =>
            {
                var range = f[0].Split('-');
                return (ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture), ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    f[1].Contains('x', StringComparison.Ordinal), ulong.Parse(f[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture), f[5].Trim());
            })
            .ToList();

    // every exported name of a Mach-O file with its offset from the image's start, from the export trie
    private static Dictionary<string, ulong> ExportTrie(byte[] f)
    {
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(16));
        var at = 32;
        for (var i = 0; i < commands; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at));
            if (cmd == 0x80000033)
            {
                // LC_DYLD_EXPORTS_TRIE
                var start = (int)BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at + 8));
                var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
                Walk(f, start, start, string.Empty, found);
                return found;
            }

            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at + 4));
        }

        throw new InvalidDataException("no export trie");
    }

    private static void Walk(byte[] f, int trie, int node, string prefix, Dictionary<string, ulong> found)
    {
        var p = node;
        var terminal = Uleb(f, ref p);
        var children = p + (int)terminal;
        if (terminal > 0)
        {
            Uleb(f, ref p);
            found[prefix] = Uleb(f, ref p);
        }

        p = children;
        var count = f[p++];
        for (var i = 0; i < count; i++)
        {
            var end = Array.IndexOf(f, (byte)0, p);
            var edge = Encoding.ASCII.GetString(f, p, end - p);
            p = end + 1;
            Walk(f, trie, trie + (int)Uleb(f, ref p), prefix + edge, found);
        }
    }

    private static ulong Uleb(byte[] f, ref int p)
    {
        ulong value = 0;
        for (var shift = 0; ; shift += 7)
        {
            var b = f[p++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }
    }
}

/// <summary>A test of the Linux window library: skipped on other systems, whose libraries are laid out otherwise.</summary>
internal sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "reads the Linux window library as this process loaded it";
        }
    }
}

/// <summary>A table of cases of the Linux window library: skipped on other systems.</summary>
internal sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "reads the Linux window library as this process loaded it";
        }
    }
}
