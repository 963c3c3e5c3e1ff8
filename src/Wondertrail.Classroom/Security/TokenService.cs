using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Wondertrail.Classroom.Security;

/// <summary>
/// Issues and checks bearer tokens: "payload.signature", both base64url, where the payload is
/// "v1|account id|security stamp|expiry (Unix seconds)" and the signature is its HMAC-SHA256 under the server key.
/// A token names no secret; it is worthless once expired or once the account's password changes.
/// </summary>
internal sealed class TokenService(byte[] key, TimeProvider clock, TimeSpan lifetime)
{
    public TimeSpan Lifetime => lifetime;

    public (string Token, DateTimeOffset ExpiresAt) Issue(string accountId, string securityStamp)
    {
        var expires = clock.GetUtcNow() + lifetime;
        var payload = string.Join('|', "v1", accountId, securityStamp, expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        var payloadBytes = Encoding.UTF8.GetBytes(payload);
        var token = Base64Url(payloadBytes) + "." + Base64Url(HMACSHA256.HashData(key, payloadBytes));
        return (token, DateTimeOffset.FromUnixTimeSeconds(expires.ToUnixTimeSeconds()));
    }

    /// <summary>The account id, stamp and expiry of a genuine unexpired token, or null.</summary>
    public (string AccountId, string SecurityStamp, DateTimeOffset ExpiresAt)? Read(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 1024)
        {
            return null;
        }

        var dot = token.IndexOf('.');
        if (dot <= 0 || !TryFromBase64Url(token[..dot], out var payloadBytes) || !TryFromBase64Url(token[(dot + 1)..], out var signature))
        {
            return null;
        }

        if (!CryptographicOperations.FixedTimeEquals(signature, HMACSHA256.HashData(key, payloadBytes)))
        {
            return null;
        }

        var parts = Encoding.UTF8.GetString(payloadBytes).Split('|');
        if (parts.Length != 4 || parts[0] != "v1" || !long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
        {
            return null;
        }

        var expires = DateTimeOffset.FromUnixTimeSeconds(seconds);
        return clock.GetUtcNow() < expires ? (parts[1], parts[2], expires) : null;
    }

    /// <summary>Reads the key file, creating it (owner read/write only) with a fresh random key when missing.</summary>
    public static byte[] LoadOrCreateKey(string path)
    {
        if (File.Exists(path))
        {
            var existing = Convert.FromBase64String(File.ReadAllText(path).Trim());
            if (existing.Length < 32)
            {
                throw new InvalidOperationException($"token key file {path} holds fewer than 32 bytes");
            }

            return existing;
        }

        var key = RandomNumberGenerator.GetBytes(32);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(path, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(Convert.ToBase64String(key));
        }

        return key;
    }

    private static string Base64Url(byte[] bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);

    private static bool TryFromBase64Url(string text, out byte[] bytes)
    {
        bytes = new byte[System.Buffers.Text.Base64Url.GetMaxDecodedLength(text.Length)];
        if (System.Buffers.Text.Base64Url.TryDecodeFromChars(text, bytes, out var written))
        {
            bytes = bytes[..written];
            return true;
        }

        return false;
    }
}
