using Wondertrail.Contract;

namespace Wondertrail.Platform.Cloud;

/// <summary>
/// The document store: documents of string fields and server timestamps, in named collections. Writes go through a
/// durable outbox: they are on disk when the call returns and reach the store in the background, retried until they do.
/// </summary>
public interface IDocumentStore
{
    /// <summary>A collection by name.</summary>
    CollectionReference Collection(string name);

    /// <summary>A document by path ("collection/id").</summary>
    DocumentReference Document(string path);

    /// <summary>The placeholder value that the store replaces with its own clock time when it stores a document.</summary>
    object ServerTimestamp { get; }
}

/// <summary>A collection of the document store.</summary>
public sealed class CollectionReference
{
    private readonly DocumentWriter writer;

    internal CollectionReference(DocumentWriter writer, string name)
    {
        this.writer = writer;
        Name = name;
    }

    /// <summary>The collection's name.</summary>
    public string Name { get; }

    /// <summary>A document of this collection by id.</summary>
    public DocumentReference Document(string id) => new(writer, Name, id);

    /// <summary>
    /// Adds a document under a newly generated id. Returns at once, with the document queued on disk; the task
    /// completes (on a worker thread) with the new document's reference once the store has it.
    /// Values are strings or <see cref="IDocumentStore.ServerTimestamp"/>.
    /// </summary>
    public Task<DocumentReference> AddAsync(IReadOnlyDictionary<string, object?> fields) =>
        writer.AddAsync(Name, DocumentFields.From(fields));

    /// <summary>Adds a record, taking its properties marked <see cref="DocumentFieldAttribute"/>.</summary>
    public Task<DocumentReference> AddAsync(object record) => writer.AddAsync(Name, DocumentFields.FromRecord(record));
}

/// <summary>A document of the document store; its text form is its path.</summary>
public sealed class DocumentReference
{
    private readonly DocumentWriter writer;

    internal DocumentReference(DocumentWriter writer, string collection, string id)
    {
        this.writer = writer;
        Collection = collection;
        Id = id;
    }

    /// <summary>The collection's name.</summary>
    public string Collection { get; }

    /// <summary>The document's id within its collection.</summary>
    public string Id { get; }

    /// <summary>"collection/id".</summary>
    public string Path => Collection + "/" + Id;

    /// <summary>Replaces the whole document. Returns at once; the task completes on a worker thread once the store has it.</summary>
    public Task SetAsync(IReadOnlyDictionary<string, object?> fields) => writer.SetAsync(Collection, Id, DocumentFields.From(fields));

    /// <summary>Replaces the whole document with a record's properties marked <see cref="DocumentFieldAttribute"/>.</summary>
    public Task SetAsync(object record) => writer.SetAsync(Collection, Id, DocumentFields.FromRecord(record));

    /// <inheritdoc/>
    public override string ToString() => Path;
}

/// <summary>Marks a property that becomes a document field under its own name.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DocumentFieldAttribute : Attribute;

/// <summary>Turns the game's field maps and records into contract values.</summary>
internal static class DocumentFields
{
    public static Dictionary<string, DocumentValue> From(IReadOnlyDictionary<string, object?> fields)
    {
        var result = new Dictionary<string, DocumentValue>(StringComparer.Ordinal);
        foreach (var (name, value) in fields)
        {
            result[name] = Convert(name, value);
        }

        return result;
    }

    public static Dictionary<string, DocumentValue> FromRecord(object record)
    {
        var result = new Dictionary<string, DocumentValue>(StringComparer.Ordinal);
        foreach (var property in record.GetType().GetProperties())
        {
            if (property.IsDefined(typeof(DocumentFieldAttribute), inherit: true))
            {
                result[property.Name] = Convert(property.Name, property.GetValue(record));
            }
        }

        return result;
    }

    private static DocumentValue Convert(string name, object? value) => value switch
    {
        string s => DocumentValue.FromString(s),
        DocumentValue v => v,
        null => DocumentValue.FromString(string.Empty),
        _ => throw new ArgumentException($"field {name} holds a {value.GetType().Name}; documents hold strings and the server timestamp only"),
    };
}
