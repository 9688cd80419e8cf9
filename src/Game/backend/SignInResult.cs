namespace Fernhollow.Backend;

/// <summary>The end of one sign-in. Its text form never shows the token or the account's personal data.</summary>
public sealed class SignInResult
{
    public SignInStatus Status { get; init; }

    /// <summary>The provider's stable id of the user.</summary>
    public string UserId { get; init; } = string.Empty;

    public string Email { get; init; } = string.Empty;

    public string DisplayName { get; init; } = string.Empty;

    public string AvatarUrl { get; init; } = string.Empty;

    /// <summary>The signed ID token the backend verifies at the account login.</summary>
    public string IdToken { get; init; } = string.Empty;

    /// <summary>What went wrong, for a fault (no personal data).</summary>
    public string Error { get; init; } = string.Empty;

    public static SignInResult Cancelled() => new() { Status = SignInStatus.Cancelled };

    public static SignInResult Fault(string error) => new() { Status = SignInStatus.Faulted, Error = error };

    public override string ToString() => Status == SignInStatus.Faulted ? "Faulted: " + Error : Status.ToString();
}
