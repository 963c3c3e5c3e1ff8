using System.Text.RegularExpressions;

namespace Wondertrail.Contract;

/// <summary>
/// Limits and shapes of documents, shared by the server (which enforces them) and the game (which checks
/// before queueing, so that a document the server would refuse is never retried for ever).
/// </summary>
public static partial class DocumentRules
{
    /// <summary>Largest request body the server reads, in bytes.</summary>
    public const int MaxRequestBytes = 64 * 1024;

    /// <summary>Most fields in one document.</summary>
    public const int MaxFields = 32;

    /// <summary>Longest field name.</summary>
    public const int MaxFieldNameLength = 64;

    /// <summary>Longest string value, in UTF-16 code units.</summary>
    public const int MaxStringLength = 4000;

    /// <summary>The collection that holds answer documents and the key document.</summary>
    public const string AnswerCollection = "user";

    /// <summary>The identifier of the key document in <see cref="AnswerCollection"/>.</summary>
    public const string KeyDocumentId = "id";

    /// <summary>The string fields every answer document carries.</summary>
    public static IReadOnlyList<string> AnswerStringFields { get; } =
        ["UserID", "Teacher", "grade", "Year", "School", "lab", "Question1", "Correct1", "Incorrect1"];

    /// <summary>String fields an answer document may carry besides those.</summary>
    public static IReadOnlyList<string> AnswerOptionalStringFields { get; } = ["StudentID"];

    /// <summary>The string fields of the key document.</summary>
    public static IReadOnlyList<string> KeyStringFields { get; } = ["Teacher", "Grade", "Year", "School"];

    /// <summary>The timestamp field both documents carry.</summary>
    public const string TimestampField = "myTimestamp";

    /// <summary>
    /// The time the child gave the answer, as the game's clock read it: a stored time the game adds to each answer
    /// document it queues. Optional, so documents of older games still fit; the store keeps its own time in
    /// <see cref="TimestampField"/>.
    /// </summary>
    public const string AnsweredAtField = "answeredAt";

    /// <summary>Whether a collection name is acceptable: 1 to 64 letters, digits or underscores.</summary>
    public static bool IsValidCollection(string? name) => name is not null && CollectionPattern().IsMatch(name);

    /// <summary>Whether a document identifier in a path is acceptable: 1 to 128 letters, digits, '-' or '_'.</summary>
    public static bool IsValidDocumentId(string? id) => id is not null && DocumentIdPattern().IsMatch(id);

    /// <summary>
    /// Whether a client-generated identifier is acceptable: 16 to 128 letters, digits, '-' or '_'. The lower bound
    /// keeps generated identifiers apart from fixed ones such as <see cref="KeyDocumentId"/>.
    /// </summary>
    public static bool IsValidClientId(string? id) => id is not null && ClientIdPattern().IsMatch(id);

    /// <summary>
    /// Checks the general limits of a document: field count, field names, string lengths. Returns null when it
    /// fits, else a short reason.
    /// </summary>
    public static string? CheckLimits(IReadOnlyDictionary<string, DocumentValue>? fields)
    {
        if (fields is null)
        {
            return "fields missing";
        }

        if (fields.Count > MaxFields)
        {
            return $"more than {MaxFields} fields";
        }

        foreach (var (name, value) in fields)
        {
            if (!FieldNamePattern().IsMatch(name))
            {
                return "invalid field name";
            }

            if (value.Kind == DocumentValueKind.String && value.Text!.Length > MaxStringLength)
            {
                return $"field {name} longer than {MaxStringLength}";
            }
        }

        return null;
    }

    /// <summary>
    /// Checks an answer document: its string fields are strings, its timestamp is the placeholder and its answer time
    /// (when there is one) a stored time. Further fields are stored as they come, within the general limits.
    /// </summary>
    public static string? CheckAnswerDocument(IReadOnlyDictionary<string, DocumentValue>? fields) =>
        CheckShape(fields, AnswerStringFields, AnswerOptionalStringFields, AnsweredAtField, extraAllowed: true);

    /// <summary>Checks the key document: its four string fields and the timestamp placeholder, nothing else.</summary>
    public static string? CheckKeyDocument(IReadOnlyDictionary<string, DocumentValue>? fields) =>
        CheckShape(fields, KeyStringFields, [], null, extraAllowed: false);

    private static string? CheckShape(IReadOnlyDictionary<string, DocumentValue>? fields, IReadOnlyList<string> required, IReadOnlyList<string> optional, string? optionalTime, bool extraAllowed)
    {
        var limits = CheckLimits(fields);
        if (limits is not null)
        {
            return limits;
        }

        foreach (var name in required)
        {
            if (!fields!.TryGetValue(name, out var value))
            {
                return $"field {name} missing";
            }

            if (value.Kind != DocumentValueKind.String)
            {
                return $"field {name} must be a string";
            }
        }

        if (!fields!.TryGetValue(TimestampField, out var stamp) || stamp.Kind != DocumentValueKind.ServerTimestamp)
        {
            return $"field {TimestampField} must be the server timestamp";
        }

        foreach (var (name, value) in fields)
        {
            if (name == TimestampField || required.Contains(name))
            {
                continue;
            }

            if (name == optionalTime)
            {
                if (value.Kind != DocumentValueKind.Timestamp)
                {
                    return $"field {name} must be a stored time";
                }

                continue;
            }

            if (!optional.Contains(name))
            {
                if (!extraAllowed)
                {
                    return $"unexpected field {name}";
                }

                continue;
            }

            if (value.Kind != DocumentValueKind.String)
            {
                return $"field {name} must be a string";
            }
        }

        return null;
    }

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex CollectionPattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{1,128}$")]
    private static partial Regex DocumentIdPattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{16,128}$")]
    private static partial Regex ClientIdPattern();

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,63}$")]
    private static partial Regex FieldNamePattern();
}
