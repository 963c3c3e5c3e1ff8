using System.Security.Cryptography;
using Microsoft.AspNetCore.Identity;
using Wondertrail.Classroom.Storage;

namespace Wondertrail.Classroom.Security;

/// <summary>Salted slow password hashes (the framework's PBKDF2 hasher) and generated passwords.</summary>
internal static class Passwords
{
    private static readonly PasswordHasher<Account> Hasher = new();

    // no 0/O or 1/l/I: generated passwords are read off a sheet by children.
    private const string Alphabet = "abcdefghijkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public static string Hash(string password) => Hasher.HashPassword(null!, password);

    /// <summary>Whether the password matches; <paramref name="rehash"/> is set when the hash should be upgraded.</summary>
    public static bool Verify(string hash, string password, out bool rehash)
    {
        PasswordVerificationResult result;
        try
        {
            result = Hasher.VerifyHashedPassword(null!, hash, password);
        }
        catch (FormatException)
        {
            result = PasswordVerificationResult.Failed;
        }

        rehash = result == PasswordVerificationResult.SuccessRehashNeeded;
        return result != PasswordVerificationResult.Failed;
    }

    /// <summary>Fewest characters of a password a person chooses; generated passwords are strong at their own length.</summary>
    public const int MinimumChosenLength = 8;

    /// <summary>Why a chosen password is refused, or null when it will do.</summary>
    public static string? CheckChosen(string password) =>
        password.Length < MinimumChosenLength ? $"a password needs at least {MinimumChosenLength} characters" : null;

    public static string Generate(int length = 10) => RandomNumberGenerator.GetString(Alphabet, length);

    public static string NewStamp() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    public static string NewAccountId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
