namespace Wondertrail.Platform.Storage.Nrbf;

/// <summary>
/// A class as the binary object-graph format names it: the type name as written in the stream
/// (nested classes as <c>Outer+Inner</c>) and the display name of the library that holds it.
/// </summary>
public sealed record NrbfClassType(string TypeName, string LibraryName);

/// <summary>Primitive member types the codec reads and writes, numbered as the format numbers them.</summary>
public enum NrbfPrimitive : byte
{
    Boolean = 1,
    Byte = 2,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    Single = 11,
}

/// <summary>The declared type of a class member, which the stream records beside the member's name.</summary>
public abstract record NrbfMemberType
{
    private NrbfMemberType()
    {
    }

    /// <summary>A member of the given primitive type; its value is the matching boxed .NET primitive.</summary>
    public sealed record Primitive(NrbfPrimitive Kind) : NrbfMemberType;

    /// <summary>A string member; its value is a <see cref="string"/> or null.</summary>
    public sealed record String : NrbfMemberType
    {
        /// <summary>The one instance.</summary>
        public static readonly String Instance = new();
    }

    /// <summary>A member whose declared type is a class of a named library; its value is an <see cref="NrbfClass"/> or null.</summary>
    public sealed record Class(NrbfClassType Type) : NrbfMemberType;

    /// <summary>A member declared as the class library's string-keyed dictionary of <paramref name="ValueType"/>; its value is an <see cref="NrbfDictionary"/> or null.</summary>
    public sealed record StringDictionary(NrbfClassType ValueType) : NrbfMemberType;

    /// <summary>A member read from a file whose value was null, so its declared type is not known.</summary>
    public sealed record Unknown : NrbfMemberType
    {
        /// <summary>The one instance.</summary>
        public static readonly Unknown Instance = new();
    }
}

/// <summary>One member of a class record: name, declared type and value.</summary>
/// <remarks>
/// Values are <c>null</c>, a boxed primitive, a <see cref="string"/>, an <see cref="NrbfClass"/> or an
/// <see cref="NrbfDictionary"/>. Strings, classes and dictionaries are identified by reference: the same
/// .NET object met twice is written once and referred back to, as the standard formatter does.
/// </remarks>
public readonly record struct NrbfMember(string Name, NrbfMemberType Type, object? Value);

/// <summary>An object of a serializable class: its type and its members in declaration order.</summary>
public sealed class NrbfClass
{
    private readonly List<NrbfMember> members;

    /// <summary>Creates a class record of <paramref name="type"/> with the given members, in order.</summary>
    public NrbfClass(NrbfClassType type, IEnumerable<NrbfMember> members)
    {
        Type = type;
        this.members = [.. members];
    }

    internal NrbfClass(NrbfClassType type)
    {
        Type = type;
        members = [];
    }

    /// <summary>The class of this object.</summary>
    public NrbfClassType Type { get; }

    /// <summary>The members in stream order.</summary>
    public IReadOnlyList<NrbfMember> Members => members;

    /// <summary>Whether a member of this name is present.</summary>
    public bool HasMember(string name) => TryGetValue(name, out _);

    /// <summary>The value of the named member, when there is one.</summary>
    public bool TryGetValue(string name, out object? value)
    {
        foreach (var member in members)
        {
            if (member.Name == name)
            {
                value = member.Value;
                return true;
            }
        }
        value = null;
        return false;
    }

    /// <summary>The value of the named member.</summary>
    /// <exception cref="NrbfFormatException">No member has that name.</exception>
    public object? this[string name]
    {
        get
        {
            foreach (var member in members)
            {
                if (member.Name == name)
                {
                    return member.Value;
                }
            }
            throw new NrbfFormatException($"class '{Type.TypeName}' has no member '{name}'");
        }
    }

    internal void Add(NrbfMember member) => members.Add(member);
}

/// <summary>
/// The class library's generic dictionary with string keys and class values, in the form it serializes itself:
/// a version counter, the default string comparer, the bucket count and, when it has storage, its pairs in
/// enumeration order.
/// </summary>
public sealed class NrbfDictionary
{
    /// <summary>Creates a dictionary of <paramref name="valueType"/> records.</summary>
    /// <param name="valueType">The class of the values.</param>
    /// <param name="version">The dictionary's change counter ("Version").</param>
    /// <param name="hashSize">The dictionary's bucket count ("HashSize"); 0 for a dictionary that never held storage.</param>
    /// <param name="pairs">The pairs in enumeration order, or null for a dictionary without storage (no "KeyValuePairs" member).</param>
    public NrbfDictionary(NrbfClassType valueType, int version, int hashSize, IReadOnlyList<KeyValuePair<string, NrbfClass?>>? pairs)
    {
        ValueType = valueType;
        Version = version;
        HashSize = hashSize;
        Pairs = pairs;
    }

    /// <summary>The class of the values.</summary>
    public NrbfClassType ValueType { get; }

    /// <summary>The "Version" member.</summary>
    public int Version { get; }

    /// <summary>The "HashSize" member.</summary>
    public int HashSize { get; }

    /// <summary>The "KeyValuePairs" member in enumeration order, or null when the dictionary has no storage.</summary>
    public IReadOnlyList<KeyValuePair<string, NrbfClass?>>? Pairs { get; }
}

/// <summary>A save file that is not a well-formed graph of the expected shape.</summary>
public sealed class NrbfFormatException : Exception
{
    /// <summary>Creates the error with a reason a person can read.</summary>
    public NrbfFormatException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with a reason and the decoder's own error.</summary>
    public NrbfFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
