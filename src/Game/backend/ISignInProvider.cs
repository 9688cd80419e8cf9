namespace Fernhollow.Backend;

/// <summary>
/// The platform's account sign-in: interactive (the player chooses an account) and silent (the last account,
/// without asking). A provider completes each call exactly once, on any thread.
/// </summary>
public interface ISignInProvider
{
    void Configure(SignInConfiguration configuration);

    /// <summary>
    /// Interactive sign-in. <paramref name="chosen"/> runs once the player has chosen the account and the sign-in
    /// is under way (not when the player cancels), <paramref name="completed"/> once at the end.
    /// </summary>
    void SignIn(Action chosen, Action<SignInResult> completed);

    void SignInSilently(Action<SignInResult> completed);
}
