namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>An e-mail and password credential for a sign-in. Its text form never shows the password.</summary>
public sealed class EmailCredential(string email, string password)
{
    /// <summary>The e-mail address as typed.</summary>
    public string Email { get; } = email;

    /// <summary>The password as typed.</summary>
    public string Password { get; } = password;

    /// <inheritdoc/>
    public override string ToString() => $"e-mail credential for {Email}";
}
