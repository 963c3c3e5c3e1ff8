using System.Buffers.Binary;
using System.Text;

namespace Wondertrail.Desktop;

/// <summary>
/// The function symbols of a native library file, read from its own symbol table (64-bit little-endian ELF or
/// Mach-O), local functions included: the window library links its windowing layer in statically and exports none of
/// it, but an unstripped file still names every function with its address relative to the library's load base.
/// </summary>
internal sealed class NativeSymbols
{
    private const uint MachMagic64 = 0xFEEDFACF;
    private const uint LcSymtab = 0x2;
    private const uint LcSegment64 = 0x19;

    private readonly Dictionary<string, ulong?> functions;

    private NativeSymbols(Dictionary<string, ulong?> functions, ulong imageBase)
    {
        this.functions = functions;
        ImageBase = imageBase;
    }

    /// <summary>
    /// The address the file's first loaded byte is meant to sit at (0 for an ordinary shared library): the load base
    /// of the library in a process is where its header is mapped minus this.
    /// </summary>
    public ulong ImageBase { get; }

    /// <summary>
    /// The value of the defined function <paramref name="name"/> (its address before the load base is added), or null
    /// when the file does not name it, or names it twice with different values (two local functions of one name).
    /// </summary>
    public ulong? Function(string name) => functions.GetValueOrDefault(name);

    /// <summary>Reads the function symbols of the library at <paramref name="path"/>; null when it is no file of a kind this reads.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static NativeSymbols? Read(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Reads the function symbols of a library's bytes; null when they are no file of a kind this reads.</summary>
    public static NativeSymbols? Parse(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            if (file.Length >= 64 && file[0] == 0x7F && file[1] == (byte)'E' && file[2] == (byte)'L' && file[3] == (byte)'F')
            {
                // 64-bit, little-endian
                return file[4] == 2 && file[5] == 1 ? ReadElf(file) : null;
            }

            return file.Length >= 32 && U32(file, 0) == MachMagic64 ? ReadMachO(file) : null;
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // a table that points past the end of the file: not a library this can trust
            return null;
        }
    }

    private static NativeSymbols? ReadElf(byte[] f)
    {
        var phoff = U64(f, 0x20);
        var shoff = U64(f, 0x28);
        var phentsize = U16(f, 0x36);
        var phnum = U16(f, 0x38);
        var shentsize = U16(f, 0x3A);
        var shnum = U16(f, 0x3C);

        ulong? lowest = null;
        for (var i = 0; i < phnum; i++)
        {
            var ph = Offset(phoff + ((ulong)i * phentsize));
            if (U32(f, ph) == 1)
            {
                // PT_LOAD
                var vaddr = U64(f, ph + 16);
                lowest = lowest is { } l ? Math.Min(l, vaddr) : vaddr;
            }
        }

        var found = new Dictionary<string, ulong?>(StringComparer.Ordinal);
        for (var i = 0; i < shnum; i++)
        {
            var sh = Offset(shoff + ((ulong)i * shentsize));
            var type = U32(f, sh + 4);
            if (type is not (2 or 11))
            {
                // only SHT_SYMTAB and SHT_DYNSYM
                continue;
            }

            var offset = Offset(U64(f, sh + 24));
            var size = Offset(U64(f, sh + 32));
            var strings = Offset(shoff + ((ulong)U32(f, sh + 40) * shentsize));
            var strOffset = Offset(U64(f, strings + 24));
            var entry = Math.Max(Offset(U64(f, sh + 56)), 24);
            for (var s = offset; s + 24 <= offset + size; s += entry)
            {
                var info = f[s + 4];
                var section = U16(f, s + 6);
                if ((info & 0xF) == 2 && section != 0)
                {
                    // STT_FUNC, defined in a section
                    Add(found, CString(f, strOffset + (int)U32(f, s)), U64(f, s + 8));
                }
            }
        }

        return new NativeSymbols(found, (lowest ?? 0) & ~0xFFFUL);
    }

    private static NativeSymbols? ReadMachO(byte[] f)
    {
        var commands = (int)U32(f, 16);
        var at = 32;
        ulong? text = null;
        var found = new Dictionary<string, ulong?>(StringComparer.Ordinal);
        for (var i = 0; i < commands; i++)
        {
            var cmd = U32(f, at);
            var size = (int)U32(f, at + 4);
            if (size < 8)
            {
                return null;
            }

            if (cmd == LcSegment64 && Encoding.ASCII.GetString(f, at + 8, 16).TrimEnd('\0') == "__TEXT")
            {
                text = U64(f, at + 24);
            }
            else if (cmd == LcSymtab)
            {
                var symoff = (int)U32(f, at + 8);
                var nsyms = (int)U32(f, at + 12);
                var stroff = (int)U32(f, at + 16);
                for (var s = 0; s < nsyms; s++)
                {
                    var n = symoff + (s * 16);
                    var type = f[n + 4];
                    if ((type & 0xE0) == 0 && (type & 0x0E) == 0x0E)
                    {
                        // not a debugging entry, defined in a section; C names carry a leading underscore
                        var name = CString(f, stroff + (int)U32(f, n));
                        if (name.StartsWith('_'))
                        {
                            Add(found, name[1..], U64(f, n + 8));
                        }
                    }
                }
            }

            at += size;
        }

        return text is { } t ? new NativeSymbols(found, t) : null;
    }

    // the same name with two values (two files' local functions) is no answer
    private static void Add(Dictionary<string, ulong?> found, string name, ulong value)
    {
        if (name.Length == 0)
        {
            return;
        }

        found[name] = found.TryGetValue(name, out var had) && had != value ? null : value;
    }

    private static int Offset(ulong value) => value <= int.MaxValue ? (int)value : throw new ArgumentOutOfRangeException(nameof(value));

    private static ushort U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(at, 2));

    private static uint U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at, 4));

    private static ulong U64(byte[] f, int at) => BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(at, 8));

    private static string CString(byte[] f, int at)
    {
        var end = Array.IndexOf(f, (byte)0, at);
        return Encoding.UTF8.GetString(f, at, (end < 0 ? f.Length : end) - at);
    }
}
