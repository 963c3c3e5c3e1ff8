using System.Security.Cryptography;
using Wondertrail.Contract;

namespace Wondertrail.Platform.Cloud;

/// <summary>
/// The document store in front of the outbox: checks a write, gives an add its id, stamps an answer document with
/// the time it was given, and queues it for the account signed in at that moment.
/// </summary>
public sealed class DocumentWriter : IDocumentStore
{
    private readonly DocumentOutbox outbox;
    private readonly Func<string?> currentUserId;
    private readonly TimeProvider clock;

    /// <summary>
    /// Writes through <paramref name="outbox"/>, recording the account <paramref name="currentUserId"/> names and,
    /// on answer documents, the time <paramref name="clock"/> reads.
    /// </summary>
    public DocumentWriter(DocumentOutbox outbox, Func<string?> currentUserId, TimeProvider? clock = null)
    {
        this.outbox = outbox;
        this.currentUserId = currentUserId;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <inheritdoc/>
    public object ServerTimestamp => DocumentValue.ServerTimestamp;

    /// <inheritdoc/>
    public CollectionReference Collection(string name) =>
        DocumentRules.IsValidCollection(name) ? new CollectionReference(this, name) : throw new ArgumentException($"invalid collection name '{name}'");

    /// <inheritdoc/>
    public DocumentReference Document(string path)
    {
        var parts = path.Split('/');
        if (parts.Length != 2 || !DocumentRules.IsValidCollection(parts[0]) || !DocumentRules.IsValidDocumentId(parts[1]))
        {
            throw new ArgumentException($"invalid document path '{path}'");
        }

        return new DocumentReference(this, parts[0], parts[1]);
    }

    /// <summary>A new client id: 20 random letters and digits, so that a retry of the add stores one document.</summary>
    public static string NewId() => RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 20);

    internal Task<DocumentReference> AddAsync(string collection, Dictionary<string, DocumentValue> fields)
    {
        if (collection == DocumentRules.AnswerCollection)
        {
            fields.TryAdd(DocumentRules.AnsweredAtField, DocumentValue.FromTime(clock.GetUtcNow()));
        }

        Check(fields);
        var id = NewId();
        var reference = new DocumentReference(this, collection, id);
        return outbox.Enqueue(false, collection, id, fields, currentUserId())
            .ContinueWith(t => { t.GetAwaiter().GetResult(); return reference; }, TaskScheduler.Default);
    }

    internal Task SetAsync(string collection, string id, Dictionary<string, DocumentValue> fields)
    {
        Check(fields);
        return outbox.Enqueue(true, collection, id, fields, currentUserId());
    }

    private static void Check(Dictionary<string, DocumentValue> fields)
    {
        if (DocumentRules.CheckLimits(fields) is { } problem)
        {
            throw new ArgumentException(problem);
        }
    }
}
