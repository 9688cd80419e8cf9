using Fernhollow.Engine;

namespace Fernhollow.Backend;

/// <summary>
/// The desktop's account sign-in: the player gives a name, an e-mail address and its password through
/// <see cref="Prompt"/> (the first sign-in of an address sets the password), and the local backend's sign-in
/// stand-in answers with a stable user id, an avatar address and an ID token signed with that install's secret.
/// Silent sign-in hands back the last successful sign-in of this run; the password is kept nowhere.
/// Completions come on a worker thread; <see cref="NetManager"/> moves them to the main thread.
/// </summary>
public sealed class LocalSignInProvider : ISignInProvider
{
    public const string SignInPath = "/local/google/signin";

    private readonly Func<string> baseUrl;
    private SignInResult? last;

    /// <param name="baseUrl">The local backend's address, read at each sign-in.</param>
    public LocalSignInProvider(Func<string>? baseUrl = null) => this.baseUrl = baseUrl ?? (() => NetManager.Url);

    /// <summary>Asks the player for the account. None set: every interactive sign-in is cancelled.</summary>
    public ILocalAccountPrompt? Prompt { get; set; }

    public SignInConfiguration? Configuration { get; private set; }

    public void Configure(SignInConfiguration configuration) => Configuration = configuration;

    public void SignIn(Action chosen, Action<SignInResult> completed)
    {
        var prompt = Prompt;
        if (prompt == null)
        {
            completed(SignInResult.Cancelled());
            return;
        }

        prompt.Ask(account =>
        {
            if (account == null || string.IsNullOrWhiteSpace(account.Email))
            {
                completed(SignInResult.Cancelled());
                return;
            }

            chosen();
            _ = RequestAsync(account, result =>
            {
                if (result.Status == SignInStatus.Succeeded)
                {
                    last = result;
                }

                completed(result);
            });
        });
    }

    public void SignInSilently(Action<SignInResult> completed) => completed(last ?? SignInResult.Cancelled());

    private async Task RequestAsync(LocalAccount account, Action<SignInResult> completed)
    {
        SignInResult result;
        if (!Uri.TryCreate(baseUrl() + SignInPath, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            completed(SignInResult.Fault("the sign-in address is not http or https"));
            return;
        }

        var request = new HttpRequestMessage(HttpMethod.Post, uri)
        {
            Content = new FormUrlEncodedContent([new("name", account.Name), new("email", account.Email), new("password", account.Password)]),
        };
        var reply = await HttpChannel.SendAsync(request, NetManager.RequestTimeout).ConfigureAwait(false);
        result = reply.Ok ? Read(reply.Body) : SignInResult.Fault("sign-in request failed: " + reply.Error);
        completed(result);
    }

    private static SignInResult Read(string body)
    {
        if (!WireJson.TryReadEnvelope(body, out var rsp))
        {
            return SignInResult.Fault("the sign-in service gave no valid reply");
        }

        if (rsp.code != 1)
        {
            // The service's reason ("Wrong password ...", "Too many wrong passwords ...") holds no personal data.
            return SignInResult.Fault("the sign-in service refused the account: " + rsp.message);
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
