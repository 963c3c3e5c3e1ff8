/*
 * Turns a graph of NrbfClass objects into the bytes of the binary object-graph format, in the
 * layout NrbfReader takes back. Encode makes one Writer, whose Run numbers the root, writes the
 * header and then empties a queue: each object taken from it is written as a record, and objects
 * it points to are numbered and queued on first sight, so a reference may come before its target.
 * Strings and dictionary pairs are written in place instead. One counter numbers objects,
 * libraries and pairs alike, so the order of the Lookup and LibraryId calls is part of the output:
 * moving one changes the numbers after it.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Wondertrail.Platform.Storage.Nrbf;

/// <summary>
/// Writes an object graph in the binary object-graph format, byte for byte as the standard binary formatter
/// writes the same graph: the same record kinds, the same object numbering (including the numbers it spends on
/// objects it has already seen), metadata written once per class and referred back to, strings written once per
/// string object and referred back to by identity.
/// </summary>
/// <remarks>Stateless and thread-safe; each call builds its own writer.</remarks>
public static class NrbfEncoder
{
    /// <summary>
    /// Class-library records carry no library number, so NrbfReader fills in this exact text for
    /// them, and both sides compare with it to tell such types from others. It is also built into
    /// the names below.
    /// </summary>
    internal const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    /// <summary>
    /// Stops just before the value type's name. DictionaryTypeName completes it, and NrbfReader
    /// uses its length to cut the value type out again.
    /// </summary>
    internal const string DictionaryPrefix = "System.Collections.Generic.Dictionary`2[[System.String, " + CoreLibrary + "],[";
    internal const string PairPrefix = "System.Collections.Generic.KeyValuePair`2[[System.String, " + CoreLibrary + "],[";
    internal const string ComparerName = "System.Collections.Generic.GenericEqualityComparer`1[[System.String, " + CoreLibrary + "]]";

    /// <summary>Encodes the graph whose root is <paramref name="root"/>.</summary>
    public static byte[] Encode(NrbfClass root)
    {
        // 4096 is only the starting capacity; the buffer grows with the graph, and ToArray returns
        // an array of the exact length.
        var buffer = new ArrayBufferWriter<byte>(4096);
        Encode(root, buffer);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Encodes the graph whose root is <paramref name="root"/> into <paramref name="output"/>.</summary>
    public static void Encode(NrbfClass root, IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(root);
        // A writer serves one graph, since its numbers and tables start empty. Records reach the
        // output as they are made, so when a member cannot be written and an exception leaves
        // here, the output already holds what came before it.
        new Writer(output).Run(root);
    }

    /// <summary>
    /// For type "A" of library "L" the result ends in "],[A, L]]". The library name is part of the
    /// type name, so a record with this name needs no library record for the value type.
    /// </summary>
    internal static string DictionaryTypeName(NrbfClassType valueType) =>
        DictionaryPrefix + valueType.TypeName + ", " + valueType.LibraryName + "]]";

    internal static string PairTypeName(NrbfClassType valueType) =>
        PairPrefix + valueType.TypeName + ", " + valueType.LibraryName + "]]";

    /// <summary>
    /// Gives the pair array an identity apart from its dictionary: the two are separate records
    /// with separate numbers, and Run picks the record to write by the queued object's type.
    /// </summary>
    private sealed class PairArray(NrbfDictionary dictionary)
    {
        public NrbfDictionary Dictionary { get; } = dictionary;
    }

    private sealed class Writer(IBufferWriter<byte> output)
    {
        // one comparer object serves every string-keyed dictionary, as the class library's default comparer does
        private static readonly object Comparer = new();

        /// <summary>
        /// Keyed by reference, so two equal strings held in different objects get two numbers and
        /// are both written out.
        /// </summary>
        private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<string, int> libraries = [];
        /// <summary>
        /// First full description written for each class name, which later records of that class
        /// point to.
        /// </summary>
        private readonly Dictionary<string, Metadata> metadata = [];
        private readonly Queue<object> queue = new();
        private readonly Dictionary<NrbfDictionary, PairArray> pairArrays = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// The next number to spend. The root takes 1 because Run looks it up before anything else.
        /// </summary>
        private int counter = 1;
        /// <summary>
        /// The object of the latest Lookup and its number; only Lookup changes them, so a pair
        /// number or a library already known leaves them as they are.
        /// </summary>
        private object? previous;
        private int previousId;

        /// <summary>
        /// ObjectId is the number of the record that carried the description. It is negative when
        /// that record was a dictionary pair.
        /// </summary>
        private sealed record Metadata(int ObjectId, string[] Names, NrbfMemberType[] Types);

        public void Run(NrbfClass root)
        {
            var rootId = Lookup(root, out _);
            Write(NrbfRecordType.SerializedStreamHeader);
            // Header fields: the root's number, a value NrbfReader skips, then the version 1 and
            // 0, which it insists on.
            WriteInt32(rootId);
            WriteInt32(-1);
            WriteInt32(1);
            WriteInt32(0);
            // The root already has its number, so a reference back to it from inside the graph is
            // not new and does not queue it a second time.
            queue.Enqueue(root);
            while (queue.Count > 0)
            {
                var next = queue.Dequeue();
                var id = ids[next];
                switch (next)
                {
                    case NrbfClass cls:
                        WriteClass(id, cls);
                        break;
                    case NrbfDictionary dict:
                        WriteDictionary(id, dict);
                        break;
                    case PairArray array:
                        WritePairArray(id, array.Dictionary);
                        break;
                    default:
                        // Only the comparer is left for this case: WriteReference queues classes,
                        // dictionaries, pair arrays and that one object. It has no members, so the
                        // header is the whole record.
                        WriteSystemClassHeader(id, ComparerName, [], []);
                        break;
                }
            }
            Write(NrbfRecordType.MessageEnd);
        }

        // The formatter spends one object number on every lookup of a reference, new or not, except a repeat
        // lookup of the very object it looked up last; value types spend one number each, as negative ids.
        private int Lookup(object obj, out bool isNew)
        {
            if (ReferenceEquals(obj, previous))
            {
                isNew = false;
                return previousId;
            }
            // Spent before the table is checked, so a repeat leaves a gap. With string a numbered
            // 3 and b numbered 4, meeting a again returns 3 but uses up 5, and the next new object
            // gets 6.
            var spent = counter++;
            if (ids.TryGetValue(obj, out var id))
            {
                isNew = false;
            }
            else
            {
                id = spent;
                ids.Add(obj, id);
                isNew = true;
            }
            previous = obj;
            previousId = id;
            return id;
        }

        private int LibraryId(string libraryName)
        {
            if (libraries.TryGetValue(libraryName, out var id))
            {
                return id;
            }
            // A fresh object never matches an earlier one, so this always takes a new number. It
            // also replaces the remembered previous object, so looking that one up again spends a
            // number.
            id = Lookup(new object(), out _);
            libraries.Add(libraryName, id);
            Write(NrbfRecordType.BinaryLibrary);
            WriteInt32(id);
            WriteString(libraryName);
            return id;
        }

        private void WriteClass(int id, NrbfClass cls)
        {
            // Done before the class record begins, because naming a library for the first time
            // writes a record of its own, which must not land inside another.
            var libraryId = LibraryId(cls.Type.LibraryName);
            var count = cls.Members.Count;
            var names = new string[count];
            var types = new NrbfMemberType[count];
            for (var i = 0; i < count; i++)
            {
                names[i] = cls.Members[i].Name;
                types[i] = cls.Members[i].Type;
                // NrbfReader gives this type to null members whose declared type it does not keep.
                // The format needs a type for each member, so the caller must supply one before
                // such a graph can be written.
                if (types[i] is NrbfMemberType.Unknown)
                {
                    throw new InvalidOperationException($"member '{names[i]}' of '{cls.Type.TypeName}' has no declared type");
                }
            }
            // The library is part of the key, so classes of the same name in two libraries keep
            // separate descriptions.
            var key = cls.Type.TypeName + "\n" + cls.Type.LibraryName;
            if (!TryWriteClassWithId(key, id, names, types))
            {
                // Names the libraries of the member types ahead of the record; WriteMemberTypes
                // then only looks their numbers up. With the short record this is not needed, as
                // the types were written before.
                foreach (var type in types)
                {
                    if (type is NrbfMemberType.Class c)
                    {
                        LibraryId(c.Type.LibraryName);
                    }
                }
                Write(NrbfRecordType.ClassWithMembersAndTypes);
                WriteClassInfo(id, cls.Type.TypeName, names);
                WriteMemberTypes(types);
                WriteInt32(libraryId);
            }
            // Values carry no names: the reader matches them to members by position, so this order
            // must be that of the names array.
            foreach (var member in cls.Members)
            {
                WriteValue(member.Type, member.Value);
            }
        }

        private bool TryWriteClassWithId(string key, int id, string[] names, NrbfMemberType[] types)
        {
            if (metadata.TryGetValue(key, out var seen))
            {
                // The short form is valid only when names and declared types match exactly, in
                // order. A class met with another member set, such as a dictionary with and
                // without pairs, gets a full record again, while the table keeps the first
                // description.
                if (seen.Names.AsSpan().SequenceEqual(names) && seen.Types.AsSpan().SequenceEqual(types))
                {
                    Write(NrbfRecordType.ClassWithId);
                    WriteInt32(id);
                    WriteInt32(seen.ObjectId);
                    return true;
                }
            }
            else
            {
                // Records the description but returns false, so the caller must follow with the
                // full record under this same id.
                metadata.Add(key, new Metadata(id, names, types));
            }
            return false;
        }

        private void WriteSystemClassHeader(int id, string typeName, string[] names, NrbfMemberType[] types)
        {
            if (!TryWriteClassWithId(typeName, id, names, types))
            {
                Write(NrbfRecordType.SystemClassWithMembersAndTypes);
                WriteClassInfo(id, typeName, names);
                WriteMemberTypes(types);
            }
        }

        private static readonly NrbfMemberType Int32Type = new NrbfMemberType.Primitive(NrbfPrimitive.Int32);
        private static readonly NrbfMemberType ComparerType = new NrbfMemberType.Class(new NrbfClassType(ComparerName, CoreLibrary));
        private static readonly string[] StoredNames = ["Version", "Comparer", "HashSize", "KeyValuePairs"];
        private static readonly string[] EmptyNames = ["Version", "Comparer", "HashSize"];

        private void WriteDictionary(int id, NrbfDictionary dict)
        {
            // A dictionary without storage leaves the fourth member out altogether instead of
            // writing it as null; the reader expects that for a bucket count of 0.
            var stored = dict.Pairs is not null;
            // the pair array is declared as a class library type, so it is named like one: the pair type with "[]"
            var pairsType = new NrbfMemberType.Class(new NrbfClassType(PairTypeName(dict.ValueType) + "[]", CoreLibrary));
            WriteSystemClassHeader(
                id,
                DictionaryTypeName(dict.ValueType),
                stored ? StoredNames : EmptyNames,
                stored ? [Int32Type, ComparerType, Int32Type, pairsType] : [Int32Type, ComparerType, Int32Type]);
            // The values follow the order of StoredNames. Integers are bare bytes, while the
            // comparer and the pair array are references to records written later from the queue.
            WriteInt32(dict.Version);
            WriteReference(Comparer);
            WriteInt32(dict.HashSize);
            if (stored)
            {
                if (!pairArrays.TryGetValue(dict, out var array))
                {
                    array = new PairArray(dict);
                    pairArrays.Add(dict, array);
                }
                WriteReference(array);
            }
        }

        private void WritePairArray(int id, NrbfDictionary dict)
        {
            var pairs = dict.Pairs!;
            var pairName = PairTypeName(dict.ValueType);
            // Array header: number, kind, one dimension, element count, element type. The pairs
            // follow in place.
            Write(NrbfRecordType.BinaryArray);
            WriteInt32(id);
            WriteByte((byte)NrbfBinaryArrayType.Single);
            WriteInt32(1);
            WriteInt32(pairs.Count);
            WriteByte((byte)NrbfBinaryType.SystemClass);
            WriteString(pairName);
            var valueType = new NrbfMemberType.Class(dict.ValueType);
            NrbfMemberType[] types = [NrbfMemberType.String.Instance, valueType];
            foreach (var pair in pairs)
            {
                // Pairs skip Lookup, as nothing refers to them. With the counter at 10 the first
                // pair is -10, a library named for it 11 and its key 12. The pair number must be
                // taken before the library's.
                var pairId = -counter++;
                // The first pair's header lists the value type with its library number, which must
                // exist by then. For later pairs this writes nothing.
                LibraryId(dict.ValueType.LibraryName);
                WriteSystemClassHeader(pairId, pairName, ["key", "value"], types);
                WriteValue(NrbfMemberType.String.Instance, pair.Key);
                WriteValue(valueType, pair.Value);
            }
        }

        private void WriteValue(NrbfMemberType type, object? value)
        {
            // A primitive is written without a record kind, since the class description already
            // gives its type and so its size.
            if (type is NrbfMemberType.Primitive primitive)
            {
                WritePrimitive(primitive.Kind, value);
                return;
            }
            switch (value)
            {
                case null:
                    Write(NrbfRecordType.ObjectNull);
                    break;
                case string text:
                    {
                        // A string's text is written where it is first met, not queued; later uses
                        // of the same object become references.
                        var id = Lookup(text, out var isNew);
                        if (isNew)
                        {
                            Write(NrbfRecordType.BinaryObjectString);
                            WriteInt32(id);
                            WriteString(text);
                        }
                        else
                        {
                            Write(NrbfRecordType.MemberReference);
                            WriteInt32(id);
                        }
                        break;
                    }
                case NrbfClass or NrbfDictionary:
                    WriteReference(value);
                    break;
                default:
                    throw new InvalidOperationException($"a value of type {value.GetType().Name} cannot be written as {type}");
            }
        }

        private void WriteReference(object target)
        {
            // Numbering and queueing happen together, so an object is queued once however often it
            // is referred to, and a cycle in the graph ends.
            var id = Lookup(target, out var isNew);
            if (isNew)
            {
                queue.Enqueue(target);
            }
            Write(NrbfRecordType.MemberReference);
            WriteInt32(id);
        }

        private void WritePrimitive(NrbfPrimitive kind, object? value)
        {
            // The casts unbox, so the value must be exactly the declared type: a boxed int for an
            // Int64 member throws instead of being widened, and so does null.
            switch (kind)
            {
                case NrbfPrimitive.Boolean:
                    WriteByte((bool)value! ? (byte)1 : (byte)0);
                    break;
                case NrbfPrimitive.Byte:
                    WriteByte((byte)value!);
                    break;
                case NrbfPrimitive.Int16:
                    BinaryPrimitives.WriteInt16LittleEndian(output.GetSpan(2), (short)value!);
                    output.Advance(2);
                    break;
                case NrbfPrimitive.Int32:
                    WriteInt32((int)value!);
                    break;
                case NrbfPrimitive.Int64:
                    BinaryPrimitives.WriteInt64LittleEndian(output.GetSpan(8), (long)value!);
                    output.Advance(8);
                    break;
                case NrbfPrimitive.Single:
                    BinaryPrimitives.WriteSingleLittleEndian(output.GetSpan(4), (float)value!);
                    output.Advance(4);
                    break;
                case NrbfPrimitive.Double:
                    BinaryPrimitives.WriteDoubleLittleEndian(output.GetSpan(8), (double)value!);
                    output.Advance(8);
                    break;
                default:
                    throw new InvalidOperationException($"primitive {kind} is not supported");
            }
        }

        private void WriteClassInfo(int id, string typeName, string[] names)
        {
            WriteInt32(id);
            WriteString(typeName);
            WriteInt32(names.Length);
            foreach (var name in names)
            {
                WriteString(name);
            }
        }

        private void WriteMemberTypes(NrbfMemberType[] types)
        {
            // Two passes, as the format wants: first one kind byte for each member, then the
            // details of those that need any. For an Int32, a string and a class the second pass
            // writes a primitive code, nothing, then a name and library number. Both switches must
            // sort types alike or the reader loses its place.
            foreach (var type in types)
            {
                WriteByte((byte)(type switch
                {
                    NrbfMemberType.Primitive => NrbfBinaryType.Primitive,
                    NrbfMemberType.String => NrbfBinaryType.String,
                    NrbfMemberType.StringDictionary => NrbfBinaryType.SystemClass,
                    NrbfMemberType.Class c when c.Type.LibraryName == CoreLibrary => NrbfBinaryType.SystemClass,
                    _ => NrbfBinaryType.Class,
                }));
            }
            foreach (var type in types)
            {
                switch (type)
                {
                    case NrbfMemberType.Primitive p:
                        WriteByte((byte)p.Kind);
                        break;
                    case NrbfMemberType.StringDictionary d:
                        WriteString(DictionaryTypeName(d.ValueType));
                        break;
                    case NrbfMemberType.Class c when c.Type.LibraryName == CoreLibrary:
                        WriteString(c.Type.TypeName);
                        break;
                    case NrbfMemberType.Class c:
                        WriteString(c.Type.TypeName);
                        // Relies on WriteClass or WritePairArray having named the library already;
                        // the indexer throws otherwise.
                        WriteInt32(libraries[c.Type.LibraryName]);
                        break;
                    default:
                        break;
                }
            }
        }

        private void Write(NrbfRecordType record) => WriteByte((byte)record);

        private void WriteByte(byte value)
        {
            output.GetSpan(1)[0] = value;
            output.Advance(1);
        }

        private void WriteInt32(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(output.GetSpan(4), value);
            output.Advance(4);
        }

        private void WriteString(string value)
        {
            // The prefix counts UTF-8 bytes, not characters, and takes at most five bytes for any
            // int, hence the 5 spare.
            var length = Encoding.UTF8.GetByteCount(value);
            var span = output.GetSpan(length + 5);
            var n = 0;
            var rest = (uint)length;
            while (rest >= 0x80)
            {
                // Seven bits at a time, low group first, the high bit meaning more follow: 300
                // becomes AC 02 in hexadecimal.
                span[n++] = (byte)(rest | 0x80);
                rest >>= 7;
            }
            span[n++] = (byte)rest;
            n += Encoding.UTF8.GetBytes(value, span[n..]);
            output.Advance(n);
        }
    }
}
