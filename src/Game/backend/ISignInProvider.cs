namespace Fernhollow.Backend;

/// <summary>
/// The platform's account sign-in: interactive (the player chooses an account) and silent (the last account,
/// without asking). A provider completes each call exactly once, on any thread.
/// </summary>
public interface ISignInProvider
{
    void Configure(SignInConfiguration configuration);

    void SignIn(Action<SignInResult> completed);

    void SignInSilently(Action<SignInResult> completed);
}
