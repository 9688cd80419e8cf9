namespace Fernhollow.Backend;

/// <summary>
/// Asks the player for the desktop sign-in's account: a display name, an e-mail address and its password (the first
/// sign-in of an address sets the password). A dialog implements it; <see cref="LocalSignInProvider"/> calls it.
/// </summary>
public interface ILocalAccountPrompt
{
    /// <summary>Shows the question; calls <paramref name="answer"/> once, with the account or null when the player cancels.</summary>
    void Ask(Action<LocalAccount?> answer);
}
