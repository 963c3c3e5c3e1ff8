using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Wondertrail.Platform.Storage.Nrbf;

/// <summary>
/// Reads a file of the binary object-graph format into the codec's graph model. Parsing is done by
/// System.Formats.Nrbf, which never loads or instantiates a type named in the file; this reader only
/// copies names and values into <see cref="NrbfClass"/> and <see cref="NrbfDictionary"/> objects.
/// </summary>
/// <remarks>
/// Every failure (size over the bound, a damaged or truncated stream, a shape the model does not hold, a number
/// outside its bound) is an <see cref="NrbfFormatException"/> whose message says why. Dictionaries are read as
/// strictly as the class library's own deserializer reads them: members by exact name and type. Stateless and
/// thread-safe.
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

    private const int MaxDepth = 32;

    private static readonly string[] StoredDictionaryMembers = ["Version", "Comparer", "HashSize", "KeyValuePairs"];
    private static readonly string[] EmptyDictionaryMembers = ["Version", "Comparer", "HashSize"];
    private static readonly string[] PairMembers = ["key", "value"];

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
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
        {
            throw new NrbfFormatException("file does not start with a binary object-graph header");
        }
        ClassRecord root;
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            root = NrbfDecoder.Decode(stream, out var records, new PayloadOptions { UndoTruncatedTypeNames = false }) as ClassRecord
                ?? throw new NrbfFormatException("the graph's root is not a class record");
            CheckObjectNumbers(records);
        }
        catch (Exception e) when (e is not NrbfFormatException)
        {
            // whatever the decoder throws on a damaged stream, the file is refused in the same way
            throw new NrbfFormatException("damaged object graph: " + e.Message, e);
        }
        try
        {
            return new Converter().Class(root, 0);
        }
        catch (Exception e) when (e is not NrbfFormatException)
        {
            throw new NrbfFormatException("unexpected object graph: " + e.Message, e);
        }
    }

    // Two records under one object number is a damaged stream. The formatter numbers value-type records (the
    // pairs) negative and refuses a number used by two records in either sign, so the magnitude must be unique.
    private static void CheckObjectNumbers(IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records)
    {
        var seen = new HashSet<long>(records.Count);
        foreach (var id in records.Keys)
        {
            var copy = id;
            if (!seen.Add(Math.Abs((long)IdNumber(ref copy))))
            {
                throw new NrbfFormatException("two records share one object number");
            }
        }
    }

    // the decoder keeps the number private; the package version is pinned and the golden-file tests read every
    // file through here, so a change of the field fails them at once
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_id")]
    private static extern ref int IdNumber(ref SerializationRecordId id);

    /// <summary>Decodes a whole stream, refusing it unread when it is longer than <see cref="MaxBytes"/>.</summary>
    public static NrbfClass Decode(Stream stream)
    {
        if (stream.CanSeek && stream.Length - stream.Position > MaxBytes)
        {
            throw new NrbfFormatException($"file is {stream.Length - stream.Position} bytes, over the {MaxBytes}-byte limit for save files");
        }
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (buffer.Length + read > MaxBytes)
            {
                throw new NrbfFormatException($"file is over the {MaxBytes}-byte limit for save files");
            }
            buffer.Write(chunk, 0, read);
        }
        return Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    private sealed class Converter
    {
        private readonly Dictionary<SerializationRecord, object> done = new(ReferenceEqualityComparer.Instance);

        // records of one class share their type name object; naming it (and its library) once per class rather
        // than once per record is most of what keeps decoding cheap
        private readonly Dictionary<TypeName, NrbfClassType> names = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<NrbfClassType, (NrbfClassType Dictionary, NrbfClassType Pair)> expected = [];

        private readonly HashSet<TypeName> checkedPairs = new(ReferenceEqualityComparer.Instance);

        private static readonly NrbfClassType Comparer = new(NrbfEncoder.ComparerName, NrbfEncoder.CoreLibrary);

        private NrbfClassType TypeOf(TypeName type)
        {
            if (!names.TryGetValue(type, out var named))
            {
                named = new NrbfClassType(type.FullName, Library(type));
                names.Add(type, named);
            }
            return named;
        }

        private (NrbfClassType Dictionary, NrbfClassType Pair) Expected(NrbfClassType valueType)
        {
            if (!expected.TryGetValue(valueType, out var types))
            {
                types = (new NrbfClassType(NrbfEncoder.DictionaryTypeName(valueType), NrbfEncoder.CoreLibrary),
                    new NrbfClassType(NrbfEncoder.PairTypeName(valueType), NrbfEncoder.CoreLibrary));
                expected.Add(valueType, types);
            }
            return types;
        }

        public NrbfClass Class(ClassRecord record, int depth)
        {
            if (done.TryGetValue(record, out var seen))
            {
                return seen as NrbfClass ?? throw new NrbfFormatException($"record {record.TypeName.FullName} is used both as a dictionary and as a class");
            }
            CheckDepth(depth);
            var result = new NrbfClass(TypeOf(record.TypeName));
            done.Add(record, result);
            foreach (var name in record.MemberNames)
            {
                result.Add(Member(name, record.GetRawValue(name), depth));
            }
            return result;
        }

        // raw values: strings come back as the same string object for the same record, primitives boxed,
        // everything else as its record
        private NrbfMember Member(string name, object? member, int depth)
        {
            switch (member)
            {
                case null:
                    return new NrbfMember(name, NrbfMemberType.Unknown.Instance, null);
                case string text:
                    return new NrbfMember(name, NrbfMemberType.String.Instance, text);
                case PrimitiveTypeRecord primitive:
                    return Primitive(name, primitive.Value);
                case ClassRecord cls when IsStringDictionary(cls.TypeName, out var valueType):
                    return new NrbfMember(name, new NrbfMemberType.StringDictionary(valueType), Dictionary(cls, valueType, depth + 1));
                case ClassRecord cls:
                    var value = Class(cls, depth + 1);
                    return new NrbfMember(name, new NrbfMemberType.Class(value.Type), value);
                case SerializationRecord other:
                    throw new NrbfFormatException($"member '{name}' holds a {other.RecordType} record, which save files do not use");
                default:
                    return Primitive(name, member);
            }
        }

        private static readonly NrbfMemberType BooleanType = new NrbfMemberType.Primitive(NrbfPrimitive.Boolean);
        private static readonly NrbfMemberType ByteType = new NrbfMemberType.Primitive(NrbfPrimitive.Byte);
        private static readonly NrbfMemberType Int16Type = new NrbfMemberType.Primitive(NrbfPrimitive.Int16);
        private static readonly NrbfMemberType Int32Type = new NrbfMemberType.Primitive(NrbfPrimitive.Int32);
        private static readonly NrbfMemberType Int64Type = new NrbfMemberType.Primitive(NrbfPrimitive.Int64);
        private static readonly NrbfMemberType SingleType = new NrbfMemberType.Primitive(NrbfPrimitive.Single);
        private static readonly NrbfMemberType DoubleType = new NrbfMemberType.Primitive(NrbfPrimitive.Double);

        private static NrbfMember Primitive(string name, object value) => value switch
        {
            bool => new NrbfMember(name, BooleanType, value),
            byte => new NrbfMember(name, ByteType, value),
            short => new NrbfMember(name, Int16Type, value),
            int => new NrbfMember(name, Int32Type, value),
            long => new NrbfMember(name, Int64Type, value),
            float => new NrbfMember(name, SingleType, value),
            double => new NrbfMember(name, DoubleType, value),
            _ => throw new NrbfFormatException($"member '{name}' is a {value.GetType().Name}, which save files do not use"),
        };

        private NrbfDictionary Dictionary(ClassRecord record, NrbfClassType valueType, int depth)
        {
            if (done.TryGetValue(record, out var seen))
            {
                return seen as NrbfDictionary ?? throw new NrbfFormatException("a dictionary record is also used as a class");
            }
            CheckDepth(depth);
            var (dictionaryType, pairType) = Expected(valueType);
            if (TypeOf(record.TypeName) != dictionaryType)
            {
                throw new NrbfFormatException($"dictionary type '{record.TypeName.AssemblyQualifiedName}' is not the class library's string-keyed dictionary");
            }
            var version = Int32Member(record, "Version");
            var hashSize = Int32Member(record, "HashSize");
            // the bucket count becomes a capacity when the file is loaded, so it is bounded before anything is sized by it
            if (hashSize < 0 || hashSize > MaxHashSize)
            {
                throw new NrbfFormatException($"dictionary member 'HashSize' is {hashSize}, outside 0 to {MaxHashSize}");
            }
            // a dictionary with buckets keeps its pairs under "KeyValuePairs", one without has no such member;
            // any other member set is a damaged dictionary, which the class library's deserializer refuses as well
            ExpectMembers(record, hashSize == 0 ? EmptyDictionaryMembers : StoredDictionaryMembers, "dictionary");
            if (record.GetRawValue("Comparer") is not ClassRecord comparer
                || TypeOf(comparer.TypeName) != Comparer
                || comparer.MemberNames.Count() != 0)
            {
                throw new NrbfFormatException("dictionary member 'Comparer' is not the default string comparer");
            }
            List<KeyValuePair<string, NrbfClass?>>? pairs = null;
            if (hashSize != 0)
            {
                if (record.GetRawValue("KeyValuePairs") is not SZArrayRecord<SerializationRecord> array
                    || !array.TypeName.IsSZArray
                    || TypeOf(array.TypeName.GetElementType()) != pairType)
                {
                    throw new NrbfFormatException("dictionary member 'KeyValuePairs' is not an array of the dictionary's key/value records");
                }
                pairs = new List<KeyValuePair<string, NrbfClass?>>(Math.Min(array.Length, 1024));
                foreach (var element in array.GetArray())
                {
                    if (element is not ClassRecord pair || TypeOf(pair.TypeName) != pairType)
                    {
                        throw new NrbfFormatException("dictionary pair is not a key/value record of the dictionary's types");
                    }
                    if (checkedPairs.Add(pair.TypeName))
                    {
                        // the member names belong to the class, which every pair of the dictionary shares
                        ExpectMembers(pair, PairMembers, "dictionary pair");
                    }
                    if (pair.GetRawValue("key") is not string key)
                    {
                        throw new NrbfFormatException("dictionary key is not a string");
                    }
                    NrbfClass? value = null;
                    var valueRecord = pair.GetRawValue("value");
                    if (valueRecord is ClassRecord cls && TypeOf(cls.TypeName) == valueType)
                    {
                        value = Class(cls, depth + 1);
                    }
                    else if (valueRecord is not null)
                    {
                        throw new NrbfFormatException($"value of key '{key}' is not a '{valueType.TypeName}' record");
                    }
                    pairs.Add(new KeyValuePair<string, NrbfClass?>(key, value));
                }
            }
            var result = new NrbfDictionary(valueType, version, hashSize, pairs);
            done.Add(record, result);
            return result;
        }

        private static void ExpectMembers(ClassRecord record, string[] names, string what)
        {
            var count = 0;
            foreach (var name in record.MemberNames)
            {
                if (Array.IndexOf(names, name) < 0)
                {
                    throw new NrbfFormatException($"{what} has an unexpected member '{name}'");
                }
                count++;
            }
            if (count != names.Length)
            {
                var missing = names.First(n => !record.HasMember(n));
                throw new NrbfFormatException($"{what} member '{missing}' was not found");
            }
        }

        private static int Int32Member(ClassRecord record, string name)
        {
            if (!record.HasMember(name) || record.GetRawValue(name) is not int value)
            {
                throw new NrbfFormatException($"dictionary member '{name}' is missing or not a 32-bit integer");
            }
            return value;
        }

        private static void CheckDepth(int depth)
        {
            if (depth > MaxDepth)
            {
                throw new NrbfFormatException($"object graph nests deeper than {MaxDepth} levels");
            }
        }

        private static bool IsStringDictionary(TypeName type, out NrbfClassType valueType)
        {
            valueType = null!;
            if (!type.IsConstructedGenericType
                || type.GetGenericTypeDefinition().FullName != "System.Collections.Generic.Dictionary`2")
            {
                return false;
            }
            var arguments = type.GetGenericArguments();
            if (arguments.Length != 2 || arguments[0].FullName != "System.String")
            {
                return false;
            }
            valueType = new NrbfClassType(arguments[1].FullName, Library(arguments[1]));
            return true;
        }

        private static string Library(TypeName type) => type.AssemblyName?.FullName ?? NrbfEncoder.CoreLibrary;
    }
}
