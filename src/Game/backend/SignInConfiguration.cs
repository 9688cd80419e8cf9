namespace Fernhollow.Backend;

/// <summary>How the game asks the sign-in provider to sign in: its web client id, with an ID token and the e-mail.</summary>
public sealed record SignInConfiguration(string WebClientId, bool RequestIdToken, bool RequestEmail);
