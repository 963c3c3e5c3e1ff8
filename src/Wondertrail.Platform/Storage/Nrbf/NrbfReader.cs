/*
 * Decodes the bytes of a binary object graph into NrbfClass and NrbfDictionary objects in two
 * passes. RecordReader walks the bytes once and fills a table of records by object number, leaving
 * references as numbers because their targets may come later in the file. Converter then starts at
 * the root, follows those numbers and builds the model, checking that each value fits its declared
 * type and that dictionaries have the shape NrbfEncoder writes. Both passes limit their recursion
 * through CheckDepth. The type and pair names are built by NrbfEncoder's helpers, so the two
 * classes must change together.
 */
using System.Buffers.Binary;
using System.Text;

namespace Wondertrail.Platform.Storage.Nrbf;

/// <summary>
/// Reads a file of the binary object-graph format into the codec's graph model. It reads only the records save
/// files are made of (libraries, classes with their member types, strings, references, nulls, single-dimension
/// arrays) and never loads or instantiates a type named in the file: names and values are copied into
/// <see cref="NrbfClass"/> and <see cref="NrbfDictionary"/> objects.
/// </summary>
/// <remarks>
/// The reader is as strict as the standard formatter or stricter: what the formatter refuses (a truncated or
/// damaged stream, an object number used twice, a class whose metadata is missing, a dictionary member missing
/// or misnamed) is refused, and so is anything a save file never holds. Every length and count in the file is
/// checked against the bytes that remain before it is used, and a dictionary's bucket count against
/// <see cref="MaxHashSize"/>. Every failure is an <see cref="NrbfFormatException"/> whose message says why.
/// Stateless and thread-safe.
/// </remarks>
public static class NrbfReader
{
    /// <summary>The largest file this reader accepts: save files are a few kilobytes, so anything bigger is refused unread.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>
    /// The largest dictionary bucket count ("HashSize") accepted. A save file of <see cref="MaxBytes"/> holds far
    /// fewer records than this, so a larger count can only come from damage.
    /// </summary>
    public const int MaxHashSize = 1 << 17;

    /// <summary>
    /// Bounds the recursion of both passes, since a stack overflow cannot be caught and turned into
    /// an NrbfFormatException. The outermost record is depth 0, so depth 32 passes and 33 is
    /// refused.
    /// </summary>
    private const int MaxDepth = 32;

    // the formatter refuses a string that is not well-formed UTF-8, so this reader does too
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Decodes <paramref name="bytes"/>, whose root must be a class record.</summary>
    /// <exception cref="NrbfFormatException">The bytes are not a graph the model can hold; the message says why.</exception>
    public static NrbfClass Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes)
        {
            throw new NrbfFormatException($"file is {bytes.Length} bytes, over the {MaxBytes}-byte limit for save files");
        }
        if (bytes.Length == 0)
        {
            throw new NrbfFormatException("file is empty");
        }
        // Checked here so that a file of another kind gets a plain message; RecordReader starts
        // after this byte.
        if (bytes[0] != (byte)NrbfRecordType.SerializedStreamHeader)
        {
            throw new NrbfFormatException("file does not start with a binary object-graph header");
        }
        try
        {
            // The reader keeps its data in a field, which a span cannot be, hence the copy. The
            // size limit above has already bounded it.
            var records = new RecordReader(bytes.ToArray()).ReadAll(out var rootId);
            return new Converter(records).Root(rootId);
        }
        catch (Exception e) when (e is not NrbfFormatException)
        {
            // a check missed below must still refuse the file rather than escape as something else
            throw new NrbfFormatException("damaged object graph: " + e.Message, e);
        }
    }

    /// <summary>Decodes a whole stream, refusing it unread when it is longer than <see cref="MaxBytes"/>.</summary>
    public static NrbfClass Decode(Stream stream)
    {
        // A seekable stream tells how much is left from its current position, so it can be refused
        // before a byte is read. Others are measured in the loop below.
        if (stream.CanSeek && stream.Length - stream.Position > MaxBytes)
        {
            throw new NrbfFormatException($"file is {stream.Length - stream.Position} bytes, over the {MaxBytes}-byte limit for save files");
        }
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            // Tested before the chunk is stored, so the buffer never grows past the limit. The
            // stream is left open for the caller.
            if (buffer.Length + read > MaxBytes)
            {
                throw new NrbfFormatException($"file is over the {MaxBytes}-byte limit for save files");
            }
            buffer.Write(chunk, 0, read);
        }
        // The inner array is usually longer than what was written, so the span is cut to the
        // length used.
        return Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>A class as its metadata record describes it; shared by every record of that class.</summary>
    private sealed class ClassMeta(NrbfClassType type, string[] names, NrbfBinaryType[] types, NrbfPrimitive[] primitives, NrbfClassType?[] declared)
    {
        /// <summary>
        /// Names, Types, Primitives and Declared run in parallel, one slot for each member.
        /// Primitives means something only where the type is Primitive, and Declared is null except
        /// for SystemClass and Class members.
        /// </summary>
        public NrbfClassType Type { get; } = type;
        public string[] Names { get; } = names;
        public NrbfBinaryType[] Types { get; } = types;
        public NrbfPrimitive[] Primitives { get; } = primitives;

        /// <summary>The class each class-typed member is declared as; the formatter resolves these even for null members.</summary>
        public NrbfClassType?[] Declared { get; } = declared;

        public int IndexOf(string name) => Array.IndexOf(Names, name);
    }

    private sealed class ClassObject(ClassMeta meta, object?[] values, bool inline)
    {
        public ClassMeta Meta { get; } = meta;
        /// <summary>
        /// One slot for each name in Meta: null, a boxed primitive, a string, a Reference or a
        /// nested ClassObject. The slots are filled after the object is created.
        /// </summary>
        public object?[] Values { get; } = values;

        /// <summary>Written in place of a member or array element: a value type (the dictionary's pairs).</summary>
        public bool Inline { get; } = inline;
    }

    private sealed class ArrayObject(NrbfClassType elementType, object?[] elements)
    {
        public NrbfClassType ElementType { get; } = elementType;
        public object?[] Elements { get; } = elements;
    }

    /// <summary>
    /// Stands in a value slot for the object of that number until Converter resolves it.
    /// </summary>
    private readonly record struct Reference(int Id);

    /// <summary>Reads the records of a stream into a table by object number; references stay unresolved.</summary>
    private sealed class RecordReader(byte[] data)
    {
        /// <summary>
        /// Library numbers have a table of their own and are not checked against the object
        /// numbers.
        /// </summary>
        private readonly Dictionary<int, string> libraries = [];
        /// <summary>
        /// Keyed by the number of the record that carried the description, which for dictionary
        /// pairs is negative.
        /// </summary>
        private readonly Dictionary<int, ClassMeta> metadata = [];
        /// <summary>
        /// Holds strings, ClassObjects and ArrayObjects, including those written inside another
        /// record.
        /// </summary>
        private readonly Dictionary<int, object> objects = [];
        private readonly HashSet<long> numbers = [];
        private readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
        private int pos;

        public Dictionary<int, object> ReadAll(out int rootId)
        {
            // Skips the header's kind byte, which Decode has checked. The root's number comes
            // next, and the integer after it is read only to move past it.
            pos = 1;
            rootId = Int32();
            Int32();
            if (Int32() != 1 || Int32() != 0)
            {
                throw new NrbfFormatException("the header names a format version other than 1.0");
            }
            // Runs until the end record. When the bytes run out first, Byte throws, so a file cut
            // between two records is refused too.
            while (true)
            {
                var kind = (NrbfRecordType)Byte();
                switch (kind)
                {
                    case NrbfRecordType.MessageEnd:
                        return objects;
                    case NrbfRecordType.BinaryLibrary:
                        ReadLibrary();
                        break;
                    case NrbfRecordType.ClassWithId or NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes:
                        // Records at this level are not inline, which later allows them to be the
                        // root, a member's value or a dictionary's value.
                        ReadClass(kind, inline: false, 0);
                        break;
                    case NrbfRecordType.BinaryObjectString:
                        ReadString();
                        break;
                    case NrbfRecordType.BinaryArray:
                        ReadArray(0);
                        break;
                    default:
                        throw new NrbfFormatException($"record kind {(int)kind} at byte {pos - 1} is not one save files use");
                }
            }
        }

        private void ReadLibrary()
        {
            // The number is read first and the name second; the name is read even when the number
            // turns out to be taken.
            var id = Int32();
            if (!libraries.TryAdd(id, Text()))
            {
                throw new NrbfFormatException($"library {id} is named twice");
            }
        }

        private void Register(int id, object value)
        {
            // The formatter numbers value-type records (the pairs) negative and refuses a number used by two
            // records in either sign, so the magnitude is what must be unique.
            if (!numbers.Add(Math.Abs((long)id)))
            {
                throw new NrbfFormatException($"object number {id} is used twice");
            }
            objects[id] = value;
        }

        private ClassObject ReadClass(NrbfRecordType kind, bool inline, int depth)
        {
            CheckDepth(depth);
            var id = Int32();
            ClassMeta meta;
            if (kind == NrbfRecordType.ClassWithId)
            {
                // A short record names an earlier record's number and takes over its description,
                // so records that share a class share one ClassMeta object.
                var metadataId = Int32();
                if (!metadata.TryGetValue(metadataId, out meta!))
                {
                    throw new NrbfFormatException($"object {id} refers to class metadata {metadataId}, which no earlier record defines");
                }
            }
            else
            {
                meta = ReadMeta(kind);
                // Stored before the values are read, because a record nested in those values may
                // already refer to this description.
                metadata[id] = meta;
            }
            var values = new object?[meta.Names.Length];
            var result = new ClassObject(meta, values, inline);
            Register(id, result);
            for (var i = 0; i < values.Length; i++)
            {
                // A primitive has no kind byte of its own, so the description alone decides how
                // many bytes to take. A wrong type here would shift every later read.
                values[i] = meta.Types[i] == NrbfBinaryType.Primitive ? Primitive(meta.Primitives[i]) : Value(depth + 1);
            }
            return result;
        }

        private ClassMeta ReadMeta(NrbfRecordType kind)
        {
            var className = Name();
            // Each member name takes at least its one length byte, so a count above the remaining
            // bytes cannot be true and is refused before arrays are sized by it.
            var count = Count(1);
            var memberNames = new string[count];
            for (var i = 0; i < count; i++)
            {
                memberNames[i] = Name();
                // Looks only at the names read before this one. Unique names let members be found
                // by name, and ExpectMembers relies on them when it compares counts.
                if (Array.IndexOf(memberNames, memberNames[i], 0, i) >= 0)
                {
                    throw new NrbfFormatException($"class '{className}' names member '{memberNames[i]}' twice");
                }
            }
            // All the kinds come first, then the details of the members that have any, so two
            // loops are needed. String and Object members have no details and leave their slots at
            // the default.
            var types = new NrbfBinaryType[count];
            for (var i = 0; i < count; i++)
            {
                types[i] = (NrbfBinaryType)Byte();
                if (types[i] > NrbfBinaryType.Class)
                {
                    throw new NrbfFormatException($"member '{memberNames[i]}' of '{className}' has a kind of type save files do not use");
                }
            }
            var primitives = new NrbfPrimitive[count];
            var declared = new NrbfClassType?[count];
            for (var i = 0; i < count; i++)
            {
                switch (types[i])
                {
                    case NrbfBinaryType.Primitive:
                        primitives[i] = (NrbfPrimitive)Byte();
                        // Primitive and the PrimitiveTypes table in Converter both rely on this
                        // check: past it, the code is one of the seven the enum defines.
                        if (!Enum.IsDefined(primitives[i]))
                        {
                            throw new NrbfFormatException($"member '{memberNames[i]}' of '{className}' is a primitive save files do not use");
                        }
                        break;
                    case NrbfBinaryType.SystemClass:
                        // This kind carries no library number, so the class library's name is
                        // filled in. Type comparisons later include the library.
                        declared[i] = new NrbfClassType(Name(), NrbfEncoder.CoreLibrary);
                        break;
                    case NrbfBinaryType.Class:
                        declared[i] = new NrbfClassType(Name(), Library(Int32()));
                        break;
                }
            }
            // The class's own library number comes after the member details, and only in this kind
            // of record.
            var library = kind == NrbfRecordType.ClassWithMembersAndTypes ? Library(Int32()) : NrbfEncoder.CoreLibrary;
            return new ClassMeta(new NrbfClassType(className, library), memberNames, types, primitives, declared);
        }

        private string Library(int id) =>
            libraries.TryGetValue(id, out var name) ? name : throw new NrbfFormatException($"library {id} is not named before its first use");

        // a member or element that is not a primitive: a null, a reference, or a record written in its place
        private object? Value(int depth)
        {
            // Loops because a library record may stand before the value it belongs to: the encoder
            // writes one ahead of the first pair of an array. Other kinds end the loop.
            while (true)
            {
                var kind = (NrbfRecordType)Byte();
                switch (kind)
                {
                    case NrbfRecordType.ObjectNull:
                        return null;
                    case NrbfRecordType.MemberReference:
                        // Not looked up here, as the target may not have been read yet.
                        return new Reference(Int32());
                    case NrbfRecordType.BinaryObjectString:
                        return ReadString();
                    case NrbfRecordType.ClassWithId or NrbfRecordType.SystemClassWithMembersAndTypes or NrbfRecordType.ClassWithMembersAndTypes:
                        return ReadClass(kind, inline: true, depth);
                    case NrbfRecordType.BinaryLibrary:
                        ReadLibrary();
                        continue;
                    default:
                        throw new NrbfFormatException($"record kind {(int)kind} at byte {pos - 1} cannot stand for a member");
                }
            }
        }

        private string ReadString()
        {
            var id = Int32();
            var text = Text();
            // Registered even when it is a member's value, since a later member may refer to the
            // same string by number.
            Register(id, text);
            return text;
        }

        private void ReadArray(int depth)
        {
            var id = Int32();
            if (Byte() != (byte)NrbfBinaryArrayType.Single || Int32() != 1)
            {
                throw new NrbfFormatException($"array {id} is not a single-dimension array");
            }
            var length = Int32();
            // Stops a damaged length from sizing a huge array. Subtracting from the data's length
            // keeps the test free of overflow.
            if (length < 0 || length > data.Length - pos)
            {
                throw new NrbfFormatException($"array {id} claims {length} elements, more than the file can hold");
            }
            // The only arrays accepted are those with class-library elements, such as a
            // dictionary's pairs; the type name then follows without a library number.
            if ((NrbfBinaryType)Byte() != NrbfBinaryType.SystemClass)
            {
                throw new NrbfFormatException($"array {id} does not hold class-library records");
            }
            var elementType = new NrbfClassType(Name(), NrbfEncoder.CoreLibrary);
            var elements = new object?[length];
            for (var i = 0; i < length; i++)
            {
                // The kind byte is read ahead to spot a run of nulls. For anything else the
                // position goes back, so that Value reads the same byte again.
                var start = pos;
                var kind = (NrbfRecordType)Byte();
                if (kind is NrbfRecordType.ObjectNullMultiple256 or NrbfRecordType.ObjectNullMultiple)
                {
                    // The two kinds differ in the width of the count: one byte or a 32-bit
                    // integer.
                    var nulls = kind == NrbfRecordType.ObjectNullMultiple256 ? Byte() : Int32();
                    if (nulls < 1 || nulls > length - i)
                    {
                        throw new NrbfFormatException($"array {id} has {nulls} nulls in a row where {length - i} elements are left");
                    }
                    // The slots are null already, so only the index moves; the loop adds the last
                    // step. At index 2 a run of 3 sets it to 4, and the next element read is 5.
                    i += nulls - 1;
                    continue;
                }
                pos = start;
                elements[i] = Value(depth + 1);
            }
            // Registered after its elements, unlike a class record, so when a number clashes with
            // one inside the array, the message names the array.
            Register(id, new ArrayObject(elementType, elements));
        }

        private object Primitive(NrbfPrimitive kind)
        {
            switch (kind)
            {
                case NrbfPrimitive.Boolean:
                    // read as the formatter reads it: any byte but zero is true
                    return Byte() != 0;
                case NrbfPrimitive.Byte:
                    return (byte)Byte();
                case NrbfPrimitive.Int16:
                    return BinaryPrimitives.ReadInt16LittleEndian(Take(2));
                case NrbfPrimitive.Int32:
                    return Int32();
                case NrbfPrimitive.Int64:
                    return BinaryPrimitives.ReadInt64LittleEndian(Take(8));
                case NrbfPrimitive.Single:
                    return BinaryPrimitives.ReadSingleLittleEndian(Take(4));
                default:
                    // Only Double is left: ReadMeta has refused codes outside the enum, and the
                    // other six are handled above.
                    return BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
            }
        }

        private int Count(int minBytesEach)
        {
            var count = Int32();
            // Multiplied as long, so a large count cannot wrap round and pass. The integer has
            // been consumed, hence the 4 taken off the position in the message.
            if (count < 0 || (long)count * minBytesEach > data.Length - pos)
            {
                throw new NrbfFormatException($"a count of {count} at byte {pos - 4} is more than the file can hold");
            }
            return count;
        }

        // class and member names repeat from file to file and within one; one string object serves each spelling
        private string Name()
        {
            var bytes = LengthPrefixed();
            // Searches by the decoded characters, so a string is allocated only for a spelling
            // this reader has not met. The table lives as long as one decode.
            var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
            // UTF-8 never decodes to more UTF-16 characters than it has bytes, so this size is
            // enough. Short names use the stack, longer ones an array.
            Span<char> chars = bytes.Length <= 256 ? stackalloc char[bytes.Length] : new char[bytes.Length];
            var written = Decode(bytes, chars);
            if (!lookup.TryGetValue(chars[..written], out var name))
            {
                name = new string(chars[..written]);
                names.Add(name, name);
            }
            return name;
        }

        private string Text()
        {
            var bytes = LengthPrefixed();
            try
            {
                // Member strings are not shared as names are: each record makes its own string,
                // because the model tells strings apart by reference.
                return Utf8.GetString(bytes);
            }
            catch (DecoderFallbackException)
            {
                throw new NrbfFormatException($"a string before byte {pos} is not well-formed UTF-8");
            }
        }

        private int Decode(ReadOnlySpan<byte> bytes, Span<char> chars)
        {
            try
            {
                return Utf8.GetChars(bytes, chars);
            }
            catch (DecoderFallbackException)
            {
                throw new NrbfFormatException($"a name before byte {pos} is not well-formed UTF-8");
            }
        }

        private ReadOnlySpan<byte> LengthPrefixed()
        {
            // a length as 7-bit groups, low group first, at most five bytes
            var length = 0;
            for (var shift = 0; ; shift += 7)
            {
                // Shifts of 0, 7, 14, 21 and 28 serve the five groups allowed, so a sixth byte is
                // refused before it is read.
                if (shift > 28)
                {
                    throw new NrbfFormatException($"a string length at byte {pos} runs over five bytes");
                }
                var b = Byte();
                // The bytes AC 02 in hexadecimal give 44, then 2 shifted by 7, which is 256: a
                // length of 300.
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    break;
                }
            }
            // The fifth group can reach the sign bit, which makes the length negative, so both
            // ends are tested.
            if (length < 0 || length > data.Length - pos)
            {
                throw new NrbfFormatException($"a string of {length} bytes at byte {pos} runs past the end of the file");
            }
            return Take(length);
        }

        private int Byte() => pos < data.Length ? data[pos++] : throw Truncated();

        private int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        private ReadOnlySpan<byte> Take(int count)
        {
            // Callers pass a constant or a length already checked, so the count is not negative.
            // The span returned is a view of the data, not a copy.
            if (count > data.Length - pos)
            {
                throw Truncated();
            }
            var span = data.AsSpan(pos, count);
            pos += count;
            return span;
        }

        private NrbfFormatException Truncated() => new($"the file ends at byte {data.Length} inside a record");
    }

    /// <summary>Turns the record table into the graph model, resolving references and checking the dictionaries.</summary>
    private sealed class Converter(Dictionary<int, object> objects)
    {
        /// <summary>
        /// The member sets NrbfEncoder writes for a dictionary with and without storage.
        /// ExpectMembers compares them as sets, so their order does not matter here.
        /// </summary>
        private static readonly string[] StoredDictionaryMembers = ["Version", "Comparer", "HashSize", "KeyValuePairs"];
        private static readonly string[] EmptyDictionaryMembers = ["Version", "Comparer", "HashSize"];
        private static readonly string[] PairMembers = ["key", "value"];
        private static readonly NrbfClassType Comparer = new(NrbfEncoder.ComparerName, NrbfEncoder.CoreLibrary);
        /// <summary>
        /// One shared object for each code from 0 to 11, so the enum's number is the index. Slots
        /// the enum does not define are never asked for, because ReadMeta refuses those codes.
        /// </summary>
        private static readonly NrbfMemberType[] PrimitiveTypes = [.. Enumerable.Range(0, 12).Select(k => new NrbfMemberType.Primitive((NrbfPrimitive)k))];

        /// <summary>
        /// Model objects already built, by record. Two references to one record thus give the same
        /// object, which the encoder needs to write it once.
        /// </summary>
        private readonly Dictionary<ClassObject, object> done = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Caches the answer for each description, including null for a class that is not a
        /// dictionary, so the name is taken apart once.
        /// </summary>
        private readonly Dictionary<ClassMeta, NrbfClassType?> dictionaryValueTypes = new(ReferenceEqualityComparer.Instance);

        public NrbfClass Root(int rootId)
        {
            // The root must be a record of its own that is not a dictionary, as Decode returns an
            // NrbfClass.
            if (!objects.TryGetValue(rootId, out var root) || root is not ClassObject { Inline: false } cls || IsDictionary(cls.Meta, out _))
            {
                throw new NrbfFormatException($"the header names object {rootId} as the root, which is not a class record");
            }
            return Class(cls, 0);
        }

        /// <summary>
        /// Called only once all records are in the table, so a missing number is an error and not a
        /// matter of order.
        /// </summary>
        private object Resolve(Reference reference) =>
            objects.TryGetValue(reference.Id, out var value) ? value : throw new NrbfFormatException($"a reference names object {reference.Id}, which the file does not hold");

        private NrbfClass Class(ClassObject record, int depth)
        {
            if (done.TryGetValue(record, out var seen))
            {
                return seen as NrbfClass ?? throw new NrbfFormatException($"record of '{record.Meta.Type.TypeName}' is used both as a dictionary and as a class");
            }
            CheckDepth(depth);
            var result = new NrbfClass(record.Meta.Type);
            // Added before the members are converted, so a member that leads back to this record
            // finds the object instead of recursing without end. Until the outer call returns,
            // that object may still lack members.
            done.Add(record, result);
            var meta = record.Meta;
            for (var i = 0; i < meta.Names.Length; i++)
            {
                result.Add(Member(meta, i, record.Values[i], depth));
            }
            return result;
        }

        private NrbfMember Member(ClassMeta meta, int i, object? value, int depth)
        {
            var name = meta.Names[i];
            var declared = meta.Types[i];
            if (declared == NrbfBinaryType.Primitive)
            {
                // Primitives were boxed with their exact type while reading, so the value passes
                // through unchanged.
                return new NrbfMember(name, PrimitiveTypes[(int)meta.Primitives[i]], value);
            }
            if (value is Reference reference)
            {
                value = Resolve(reference);
            }
            var declaredClass = meta.Declared[i];
            switch (value)
            {
                // A null tells too little to rebuild the declared type, so the member becomes
                // Unknown, which NrbfEncoder refuses to write. For a class-library type other than
                // the dictionary even a null is refused, through the default case.
                case null when declared != NrbfBinaryType.SystemClass || IsDictionaryName(declaredClass!, out _):
                    return new NrbfMember(name, NrbfMemberType.Unknown.Instance, null);
                // A member declared as Object takes the type of what it holds, here String; in the
                // next case it takes the class of the record.
                case string text when declared is NrbfBinaryType.String or NrbfBinaryType.Object:
                    return new NrbfMember(name, NrbfMemberType.String.Instance, text);
                // The type must match by name and library, so a derived class is refused, and so
                // is a record written in place. Primitives aside, the remaining values, such as
                // arrays, fall to the default case.
                case ClassObject { Inline: false } cls when declared == NrbfBinaryType.Object || cls.Meta.Type == declaredClass:
                    if (IsDictionary(cls.Meta, out var valueType))
                    {
                        // A dictionary uses up two levels: under a root at depth 0 it is at 1 and
                        // its values are at 2.
                        return new NrbfMember(name, new NrbfMemberType.StringDictionary(valueType), Dictionary(cls, valueType, depth + 1));
                    }
                    var nested = Class(cls, depth + 1);
                    return new NrbfMember(name, new NrbfMemberType.Class(nested.Type), nested);
                default:
                    throw new NrbfFormatException($"member '{name}' of '{meta.Type.TypeName}' holds a value its declared type cannot hold");
            }
        }

        private bool IsDictionary(ClassMeta meta, out NrbfClassType valueType)
        {
            if (!dictionaryValueTypes.TryGetValue(meta, out var found))
            {
                found = IsDictionaryName(meta.Type, out var named) ? named : null;
                dictionaryValueTypes.Add(meta, found);
            }
            valueType = found!;
            return found is not null;
        }

        // the class library's dictionary with string keys, by the exact name the formatter gives it
        private static bool IsDictionaryName(NrbfClassType type, out NrbfClassType valueType)
        {
            {
                NrbfClassType? found = null;
                var name = type.TypeName;
                // The prefix ends in an opening bracket, so the closing pair lies wholly after it
                // and the length taken below cannot be negative.
                if (type.LibraryName == NrbfEncoder.CoreLibrary && name.StartsWith(NrbfEncoder.DictionaryPrefix, StringComparison.Ordinal) && name.EndsWith("]]", StringComparison.Ordinal))
                {
                    var argument = name.AsSpan(NrbfEncoder.DictionaryPrefix.Length, name.Length - NrbfEncoder.DictionaryPrefix.Length - 2);
                    // The library's display name contains ", " itself, so the first one is the
                    // divider: "A, L, Version=1" gives type "A" and library "L, Version=1". An
                    // empty type name is refused.
                    var comma = argument.IndexOf(", ", StringComparison.Ordinal);
                    if (comma > 0)
                    {
                        found = new NrbfClassType(argument[..comma].ToString(), argument[(comma + 2)..].ToString());
                        if (NrbfEncoder.DictionaryTypeName(found) != name)
                        {
                            found = null;
                        }
                    }
                }
                valueType = found!;
                return found is not null;
            }
        }

        private NrbfDictionary Dictionary(ClassObject record, NrbfClassType valueType, int depth)
        {
            if (done.TryGetValue(record, out var seen))
            {
                return seen as NrbfDictionary ?? throw new NrbfFormatException("a dictionary record is also used as a class");
            }
            CheckDepth(depth);
            var meta = record.Meta;
            // Read before the member set is checked, because the bucket count decides which set to
            // expect. Int32Member therefore copes with a missing member itself.
            var version = Int32Member(record, "Version");
            var hashSize = Int32Member(record, "HashSize");
            // the bucket count becomes a capacity when the file is loaded, so it is bounded before anything is sized by it
            if (hashSize < 0 || hashSize > MaxHashSize)
            {
                throw new NrbfFormatException($"dictionary member 'HashSize' is {hashSize}, outside 0 to {MaxHashSize}");
            }
            // a dictionary with buckets keeps its pairs under "KeyValuePairs", one without has no such member;
            // any other member set is a damaged dictionary, which the class library's deserializer refuses as well
            ExpectMembers(meta, hashSize == 0 ? EmptyDictionaryMembers : StoredDictionaryMembers, "dictionary");
            // From here on the expected members are known to exist, so the lookups by name cannot
            // miss. The comparer's record must have no members, and the member must also be
            // declared with the comparer's type.
            if (Member(record, "Comparer") is not ClassObject { Inline: false } comparer || comparer.Meta.Type != Comparer || comparer.Values.Length != 0
                || meta.Declared[meta.IndexOf("Comparer")] != Comparer)
            {
                throw new NrbfFormatException("dictionary member 'Comparer' is not the default string comparer");
            }
            // Stays null for a dictionary without storage. One with buckets but no pairs gets an
            // empty list, and the encoder writes the two differently.
            List<KeyValuePair<string, NrbfClass?>>? pairs = null;
            if (hashSize != 0)
            {
                var pairType = new NrbfClassType(NrbfEncoder.PairTypeName(valueType), NrbfEncoder.CoreLibrary);
                // Both the element type and the declared type are compared; the second is the pair
                // type with "[]" added, as WriteDictionary names it.
                if (Member(record, "KeyValuePairs") is not ArrayObject array || array.ElementType != pairType
                    || meta.Declared[meta.IndexOf("KeyValuePairs")] != pairType with { TypeName = pairType.TypeName + "[]" })
                {
                    throw new NrbfFormatException("dictionary member 'KeyValuePairs' is not an array of the dictionary's key/value records");
                }
                pairs = new List<KeyValuePair<string, NrbfClass?>>(array.Elements.Length);
                foreach (var element in array.Elements)
                {
                    // Pairs must stand in the array itself: a reference is not resolved here and
                    // is refused, as is a null.
                    if (element is not ClassObject { Inline: true } pair || pair.Meta.Type != pairType)
                    {
                        throw new NrbfFormatException("dictionary pair is not a key/value record of the dictionary's types");
                    }
                    ExpectMembers(pair.Meta, PairMembers, "dictionary pair");
                    if (pair.Meta.Types[pair.Meta.IndexOf("key")] != NrbfBinaryType.String || pair.Meta.Declared[pair.Meta.IndexOf("value")] != valueType)
                    {
                        throw new NrbfFormatException("dictionary pair is not declared as the dictionary's key and value types");
                    }
                    // The key may be a reference to a string met earlier, which Member resolves. A
                    // null key is refused.
                    if (Member(pair, "key") is not string key)
                    {
                        throw new NrbfFormatException("dictionary key is not a string");
                    }
                    NrbfClass? value = null;
                    switch (Member(pair, "value"))
                    {
                        case null:
                            break;
                        // The reverse of the rule for pairs: a value must be a record of its own,
                        // reached by reference, with exactly the dictionary's value type.
                        case ClassObject { Inline: false } cls when cls.Meta.Type == valueType:
                            value = Class(cls, depth + 1);
                            break;
                        default:
                            throw new NrbfFormatException($"value of key '{key}' is not a '{valueType.TypeName}' record");
                    }
                    pairs.Add(new KeyValuePair<string, NrbfClass?>(key, value));
                }
            }
            var result = new NrbfDictionary(valueType, version, hashSize, pairs);
            // Added last, unlike a class, because the model's dictionary takes its finished pairs
            // in the constructor.
            done.Add(record, result);
            return result;
        }

        private object? Member(ClassObject record, string name)
        {
            // The member must exist, as the index would be -1 otherwise; callers run ExpectMembers
            // first.
            var value = record.Values[record.Meta.IndexOf(name)];
            return value is Reference reference ? Resolve(reference) : value;
        }

        private static int Int32Member(ClassObject record, string name)
        {
            var at = record.Meta.IndexOf(name);
            if (at < 0 || record.Meta.Types[at] != NrbfBinaryType.Primitive || record.Meta.Primitives[at] != NrbfPrimitive.Int32)
            {
                throw new NrbfFormatException($"dictionary member '{name}' was not found as a 32-bit integer");
            }
            return (int)record.Values[at]!;
        }

        private static void ExpectMembers(ClassMeta meta, string[] names, string what)
        {
            foreach (var name in meta.Names)
            {
                if (Array.IndexOf(names, name) < 0)
                {
                    throw new NrbfFormatException($"{what} has an unexpected member '{name}'");
                }
            }
            // Names are unique and all were found in the expected list, so a different length can
            // only mean that some are missing, and First finds one to report.
            if (meta.Names.Length != names.Length)
            {
                throw new NrbfFormatException($"{what} member '{names.First(n => meta.IndexOf(n) < 0)}' was not found");
            }
        }
    }

    private static void CheckDepth(int depth)
    {
        if (depth > MaxDepth)
        {
            throw new NrbfFormatException($"object graph nests deeper than {MaxDepth} levels");
        }
    }
}
