using Fernhollow.Engine;

namespace Fernhollow.Backend;

/// <summary>
/// The desktop's account sign-in: the player gives a name and an e-mail (the account page asks for them), and
/// the local backend's sign-in stand-in answers with a stable user id, an avatar address and a signed ID token.
/// Interactive sign-in asks <see cref="AskAccount"/> for the account; silent sign-in reuses the last one.
/// Completions come on a worker thread; <see cref="NetManager"/> moves them to the main thread.
/// </summary>
public sealed class LocalSignInProvider : ISignInProvider
{
    public const string SignInPath = "/local/google/signin";

    private readonly Func<string> baseUrl;
    private (string Name, string Email)? lastAccount;

    /// <param name="baseUrl">The local backend's address, read at each sign-in.</param>
    public LocalSignInProvider(Func<string>? baseUrl = null) => this.baseUrl = baseUrl ?? (() => NetManager.Url);

    /// <summary>
    /// Asks the player for a display name and an e-mail and hands them to the callback, or null when the player
    /// cancels. None set: every interactive sign-in is cancelled.
    /// </summary>
    public Action<Action<(string Name, string Email)?>>? AskAccount { get; set; }

    public SignInConfiguration? Configuration { get; private set; }

    public void Configure(SignInConfiguration configuration) => Configuration = configuration;

    public void SignIn(Action<SignInResult> completed)
    {
        var ask = AskAccount;
        if (ask == null)
        {
            completed(SignInResult.Cancelled());
            return;
        }

        ask(account =>
        {
            if (account is not { } a || string.IsNullOrWhiteSpace(a.Email))
            {
                completed(SignInResult.Cancelled());
                return;
            }

            lastAccount = a;
            _ = RequestAsync(a.Name, a.Email, completed);
        });
    }

    public void SignInSilently(Action<SignInResult> completed)
    {
        if (lastAccount is not { } a)
        {
            completed(SignInResult.Cancelled());
            return;
        }

        _ = RequestAsync(a.Name, a.Email, completed);
    }

    private async Task RequestAsync(string name, string email, Action<SignInResult> completed)
    {
        SignInResult result;
        if (!Uri.TryCreate(baseUrl() + SignInPath, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            completed(SignInResult.Fault("the sign-in address is not http or https"));
            return;
        }

        var request = new HttpRequestMessage(HttpMethod.Post, uri)
        {
            Content = new FormUrlEncodedContent([new("name", name ?? string.Empty), new("email", email)]),
        };
        var reply = await HttpChannel.SendAsync(request, NetManager.RequestTimeout).ConfigureAwait(false);
        result = reply.Ok ? Read(reply.Body) : SignInResult.Fault("sign-in request failed: " + reply.Error);
        completed(result);
    }

    private static SignInResult Read(string body)
    {
        if (!WireJson.TryReadEnvelope(body, out var rsp) || rsp.code != 1)
        {
            return SignInResult.Fault("the sign-in service refused the account");
        }

        var d = rsp.data;
        string? userId = d.GetText("userId");
        string? token = d.GetText("idToken");
        if (string.IsNullOrEmpty(userId) || string.IsNullOrEmpty(token))
        {
            return SignInResult.Fault("the sign-in reply lacks the user id or the ID token");
        }

        string avatar = d.GetText("avatar") ?? string.Empty;
        if (avatar.Length > 0 && !NetManager.IsWebAddress(avatar))
        {
            Log.Warn("Sign-in avatar address ignored: not http or https");
            avatar = string.Empty;
        }

        return new SignInResult
        {
            Status = SignInStatus.Succeeded,
            UserId = userId,
            Email = d.GetText("email") ?? string.Empty,
            DisplayName = d.GetText("name") ?? string.Empty,
            AvatarUrl = avatar,
            IdToken = token,
        };
    }
}
