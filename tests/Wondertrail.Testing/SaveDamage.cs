using System.Buffers.Binary;
using System.Text;
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Testing;

/// <summary>Damage done to a save file the way a disk, a kill or a stray edit does it, aimed at one number or one name.</summary>
public static class SaveDamage
{
    /// <summary>
    /// The offset of the "HashSize" number of the root's <paramref name="category"/>-th member (a dictionary). The
    /// dictionaries follow the root in member order, each as its "Version", a reference to the comparer and its
    /// "HashSize", so the numbers the decoder reports are looked for in that order.
    /// </summary>
    public static int HashSizeOffset(byte[] file, int category)
    {
        var members = NrbfReader.Decode(file).Members;
        var start = 0;
        for (var i = 0; i <= category; i++)
        {
            if (members[i].Value is not NrbfDictionary d)
            {
                continue;
            }
            var p = start;
            while (BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(p)) != d.Version || file[p + 4] != 0x09
                || BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(p + 9)) != d.HashSize)
            {
                p++;
            }
            if (i == category)
            {
                return p + 9;
            }
            start = p + 13;
        }
        throw new ArgumentException($"member {category} is not a dictionary", nameof(category));
    }

    /// <summary>The file with the <paramref name="category"/>-th dictionary's "HashSize" set to <paramref name="value"/>.</summary>
    public static byte[] WithHashSize(byte[] file, int category, int value)
    {
        var copy = (byte[])file.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(HashSizeOffset(file, category)), value);
        return copy;
    }

    /// <summary>The offsets of every length-prefixed occurrence of <paramref name="name"/> (member or class name) in the file.</summary>
    public static IEnumerable<int> NameOffsets(byte[] file, string name)
    {
        var needle = new[] { (byte)name.Length }.Concat(Encoding.UTF8.GetBytes(name)).ToArray();
        for (var at = file.AsSpan().IndexOf(needle); at >= 0;)
        {
            yield return at + 1;
            var next = file.AsSpan(at + 1).IndexOf(needle);
            at = next < 0 ? -1 : at + 1 + next;
        }
    }

    /// <summary>The file with the first occurrence of <paramref name="name"/> misspelt in its last letter (same length).</summary>
    public static byte[] Renamed(byte[] file, string name)
    {
        var copy = (byte[])file.Clone();
        var at = NameOffsets(file, name).First() + name.Length - 1;
        copy[at] = (byte)(copy[at] == (byte)'X' ? 'Y' : 'X');
        return copy;
    }
}
