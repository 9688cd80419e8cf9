using Fernhollow.Backend;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>A sign-in provider that answers with the next scripted result, or holds the call until the test completes it.</summary>
public sealed class ScriptedSignInProvider : ISignInProvider
{
    private readonly Queue<SignInResult?> script = new();

    public SignInConfiguration? Configuration { get; private set; }

    public int Interactive { get; private set; }

    public int Silent { get; private set; }

    /// <summary>The completion of a call scripted with null, for the test to run later.</summary>
    public Action<SignInResult>? Held { get; private set; }

    public static SignInResult Success(string userId = "g-1", string token = "id.token") => new()
    {
        Status = SignInStatus.Succeeded,
        UserId = userId,
        Email = "ann@example.com",
        DisplayName = "Ann",
        AvatarUrl = "http://127.0.0.1:1/local/avatar/" + userId + ".png",
        IdToken = token,
    };

    /// <summary>Queues the next answer; null holds the call.</summary>
    public ScriptedSignInProvider Then(SignInResult? result)
    {
        script.Enqueue(result);
        return this;
    }

    public void Configure(SignInConfiguration configuration) => Configuration = configuration;

    public void SignIn(Action chosen, Action<SignInResult> completed)
    {
        Interactive++;
        chosen();
        Answer(completed);
    }

    public void SignInSilently(Action<SignInResult> completed)
    {
        Silent++;
        Answer(completed);
    }

    private void Answer(Action<SignInResult> completed)
    {
        var next = script.Count > 0 ? script.Dequeue() : SignInResult.Cancelled();
        if (next == null)
        {
            Held = completed;
        }
        else
        {
            completed(next);
        }
    }
}
