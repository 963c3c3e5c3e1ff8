namespace Wondertrail.Platform.Storage.Nrbf;

/// <summary>
/// The byte that opens every record of the binary object-graph stream, named as the format's documentation names
/// them. Only the kinds save files use are listed; the reader refuses the rest.
/// </summary>
internal enum NrbfRecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
}

/// <summary>The kind of a member's declared type, written beside the member's name in a class record.</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
}

/// <summary>The shape of a <see cref="NrbfRecordType.BinaryArray"/> record; save files hold only single arrays.</summary>
internal enum NrbfBinaryArrayType : byte
{
    Single = 0,
}
