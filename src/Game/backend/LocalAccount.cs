namespace Fernhollow.Backend;

/// <summary>What the player gave the desktop sign-in. Its text form shows none of it: the password never reaches a log.</summary>
public sealed class LocalAccount
{
    public LocalAccount(string name, string email, string password)
    {
        Name = name ?? string.Empty;
        Email = email ?? string.Empty;
        Password = password ?? string.Empty;
    }

    public string Name { get; }

    public string Email { get; }

    public string Password { get; }

    public override string ToString() => "LocalAccount";
}
