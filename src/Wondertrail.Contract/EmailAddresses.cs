using System.Text.RegularExpressions;

namespace Wondertrail.Contract;

/// <summary>The e-mail rules both the server and the game's own account store apply.</summary>
public static partial class EmailAddresses
{
    /// <summary>Longest accepted address.</summary>
    public const int MaxLength = 254;

    /// <summary>Whether the text has the form of an address: one '@', no spaces, a dot in the domain.</summary>
    public static bool IsValid(string email) => email.Length <= MaxLength && Pattern().IsMatch(email);

    /// <summary>The form used to find an account: trimmed, lower case.</summary>
    public static string Normalize(string email) => email.Trim().ToLowerInvariant();

    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$")]
    private static partial Regex Pattern();
}
