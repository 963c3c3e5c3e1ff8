namespace Wondertrail.Contract;

/// <summary>
/// A crash report of the game: an uncaught error with where it happened. The client chooses the id, so a report
/// sent again after a lost answer is stored once.
/// </summary>
/// <param name="Id">Client-generated identifier (see <see cref="DocumentRules.IsValidClientId"/>).</param>
/// <param name="Time">When the error happened, by the game's clock.</param>
/// <param name="Scene">The scene that was loaded.</param>
/// <param name="Where">The handler the error came from.</param>
/// <param name="Error">The error's type name.</param>
/// <param name="Message">The error's message.</param>
/// <param name="Stack">The stack trace.</param>
/// <param name="Fatal">True when uncaught errors are reported as fatal crashes.</param>
public sealed record CrashReportRequest(string? Id, DateTimeOffset Time, string? Scene, string? Where, string? Error, string? Message, string? Stack, bool Fatal = true)
{
    /// <summary>Longest scene, handler, error type or message.</summary>
    public const int MaxTextLength = 4000;

    /// <summary>Longest stack trace.</summary>
    public const int MaxStackLength = 32000;

    /// <summary>What is wrong with the report, or null when it may be stored.</summary>
    public string? Problem()
    {
        if (!DocumentRules.IsValidClientId(Id))
        {
            return "invalid report id";
        }

        if (Time.Year < 2000)
        {
            // a report sent without its time reads as the year 1.
            return "time missing";
        }

        foreach (var (name, text) in new[] { ("scene", Scene), ("where", Where), ("error", Error), ("message", Message) })
        {
            if (text is null || text.Length > MaxTextLength)
            {
                return $"{name} missing or longer than {MaxTextLength}";
            }
        }

        return Stack is null || Stack.Length > MaxStackLength ? $"stack missing or longer than {MaxStackLength}" : null;
    }
}

/// <summary>The answer to a crash report.</summary>
/// <param name="Id">The report's identifier.</param>
/// <param name="Created">False when the report was already stored.</param>
public sealed record CrashReportResponse(string Id, bool Created);
