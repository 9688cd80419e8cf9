/*
 * Tells how a sign-in ended; an unset SignInResult.Status reads as Succeeded, value 0.
 */
namespace Fernhollow.Backend;

public enum SignInStatus
{
    Succeeded,
    Cancelled,
    Faulted,
}
