using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;

namespace Wondertrail.Platform.Storage.Nrbf;

/// <summary>
/// Reads a file of the binary object-graph format into the codec's graph model. Parsing is done by
/// System.Formats.Nrbf, which never loads or instantiates a type named in the file; this reader only
/// copies names and values into <see cref="NrbfClass"/> and <see cref="NrbfDictionary"/> objects.
/// </summary>
/// <remarks>
/// Every failure (size over the bound, a damaged or truncated stream, a shape the model does not hold) is an
/// <see cref="NrbfFormatException"/> whose message says why. Stateless and thread-safe.
/// </remarks>
public static class NrbfReader
{
    /// <summary>The largest file this reader accepts: save files are a few kilobytes, so anything bigger is refused unread.</summary>
    public const int MaxBytes = 1 << 20;

    private const int MaxDepth = 32;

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
            root = NrbfDecoder.DecodeClassRecord(stream, new PayloadOptions { UndoTruncatedTypeNames = false });
        }
        catch (Exception e) when (e is SerializationException or EndOfStreamException or NotSupportedException
            or FormatException or ArgumentException or InvalidOperationException or OverflowException or IOException)
        {
            throw new NrbfFormatException("damaged object graph: " + e.Message, e);
        }
        try
        {
            return new Converter().Class(root, 0);
        }
        catch (Exception e) when (e is SerializationException or InvalidCastException or InvalidOperationException
            or KeyNotFoundException or FormatException or ArgumentException or NotSupportedException or OverflowException)
        {
            throw new NrbfFormatException("unexpected object graph: " + e.Message, e);
        }
    }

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

        public NrbfClass Class(ClassRecord record, int depth)
        {
            if (done.TryGetValue(record, out var seen))
            {
                return seen as NrbfClass ?? throw new NrbfFormatException($"record {record.TypeName.FullName} is used both as a dictionary and as a class");
            }
            CheckDepth(depth);
            var result = new NrbfClass(new NrbfClassType(record.TypeName.FullName, Library(record.TypeName)));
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

        private static NrbfMember Primitive(string name, object value) => value switch
        {
            bool => new NrbfMember(name, new NrbfMemberType.Primitive(NrbfPrimitive.Boolean), value),
            byte => new NrbfMember(name, new NrbfMemberType.Primitive(NrbfPrimitive.Byte), value),
            short => new NrbfMember(name, new NrbfMemberType.Primitive(NrbfPrimitive.Int16), value),
            int => new NrbfMember(name, new NrbfMemberType.Primitive(NrbfPrimitive.Int32), value),
            long => new NrbfMember(name, new NrbfMemberType.Primitive(NrbfPrimitive.Int64), value),
            float => new NrbfMember(name, new NrbfMemberType.Primitive(NrbfPrimitive.Single), value),
            double => new NrbfMember(name, new NrbfMemberType.Primitive(NrbfPrimitive.Double), value),
            _ => throw new NrbfFormatException($"member '{name}' is a {value.GetType().Name}, which save files do not use"),
        };

        private NrbfDictionary Dictionary(ClassRecord record, NrbfClassType valueType, int depth)
        {
            if (done.TryGetValue(record, out var seen))
            {
                return seen as NrbfDictionary ?? throw new NrbfFormatException("a dictionary record is also used as a class");
            }
            CheckDepth(depth);
            var version = Int32Member(record, "Version");
            var hashSize = Int32Member(record, "HashSize");
            if (!record.HasMember("Comparer") || record.GetRawValue("Comparer") is not ClassRecord)
            {
                throw new NrbfFormatException("dictionary has no comparer");
            }
            List<KeyValuePair<string, NrbfClass?>>? pairs = null;
            if (record.HasMember("KeyValuePairs"))
            {
                if (record.GetRawValue("KeyValuePairs") is not SZArrayRecord<SerializationRecord> array)
                {
                    throw new NrbfFormatException("dictionary pairs are not an array of records");
                }
                pairs = new List<KeyValuePair<string, NrbfClass?>>(Math.Min(array.Length, 1024));
                foreach (var element in array.GetArray())
                {
                    if (element is not ClassRecord pair)
                    {
                        throw new NrbfFormatException("dictionary pair is not a record");
                    }
                    if (!pair.HasMember("key") || pair.GetRawValue("key") is not string key)
                    {
                        throw new NrbfFormatException("dictionary key is not a string");
                    }
                    if (!pair.HasMember("value"))
                    {
                        throw new NrbfFormatException($"dictionary pair '{key}' has no value");
                    }
                    NrbfClass? value = null;
                    var valueRecord = pair.GetRawValue("value");
                    if (valueRecord is ClassRecord cls)
                    {
                        value = Class(cls, depth + 1);
                    }
                    else if (valueRecord is not null)
                    {
                        throw new NrbfFormatException($"value of key '{key}' is not a record");
                    }
                    pairs.Add(new KeyValuePair<string, NrbfClass?>(key, value));
                }
            }
            var result = new NrbfDictionary(valueType, version, hashSize, pairs);
            done.Add(record, result);
            return result;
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
