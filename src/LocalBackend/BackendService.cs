/*
 * Owns the database, the cipher and the token signer, and turns HTTP requests into replies. MapGet
 * and MapPost register a route with its Needs; Dispatch then checks the client header, the token
 * and the encrypted parameter in that order, and calls the handler with a RequestContext. Failures
 * along the way are thrown and turned into a Reply in one place, which Write sends as JSON. A
 * cancelled request is the exception: it passes through unanswered.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Fernhollow.LocalBackend;

/// <summary>
/// The backend's state and its request pipeline: every endpoint runs through <see cref="Dispatch"/>, which checks the
/// token and the parameter, runs the handler and answers with an envelope. Nothing that fails here crashes the server
/// or changes the database; nothing logged carries a token or a parameter.
/// </summary>
internal sealed class BackendService : IDisposable
{
    private readonly LocalServerOptions options;
    private readonly byte[] rcs;

    public BackendService(LocalServerOptions options, string databasePath)
    {
        // Set first because Log, which is handed to the key loading below, reads it.
        this.options = options;
        Cipher = new BackendCipher(options.AesKey, options.AesIv);
        Db = new BackendDatabase(databasePath);
        try
        {
            Signer = new IdTokenSigner(SigningKey.LoadOrCreate(
                options.SigningKeyFile ?? Path.Combine(Path.GetDirectoryName(databasePath)!, SigningKey.FileName), Log));
        }
        catch
        {
            // A constructor that throws leaves the caller no object to dispose, so the database,
            // with its running writer loop and open file, is closed here.
            Db.Dispose();
            throw;
        }

        rcs = Encoding.UTF8.GetBytes(options.Rcs);
    }

    public BackendDatabase Db { get; }

    public BackendCipher Cipher { get; }

    public IdTokenSigner Signer { get; }

    /// <summary>"http://127.0.0.1:PORT" once listening; images are served under it.</summary>
    public string BaseUrl { get; set; } = "";

    public TimeProvider Time => options.Time;

    /// <summary>
    /// Read anew at each call. Dispatch passes one reading into the context, so a handler that uses
    /// it works with a single instant.
    /// </summary>
    public DateTimeOffset Now => options.Time.GetUtcNow();

    /// <summary>
    /// The calendar day in the configured local zone as one number: 5 March 2024 gives 20240305. At
    /// 23:30 UTC a zone one hour ahead already gives 20240306. The numbers sort by date, but their
    /// difference isn't a count of days.
    /// </summary>
    public int DayOf(DateTimeOffset now)
    {
        var local = TimeZoneInfo.ConvertTime(now, options.Time.LocalTimeZone);
        return local.Year * 10000 + local.Month * 100 + local.Day;
    }

    /// <summary>What an endpoint needs before its handler runs.</summary>
    [Flags]
    public enum Needs
    {
        None = 0,
        Token = 1,
        Param = 2,
        /// <summary>
        /// Takes precedence over Param: with both set, the form is read and the query ignored.
        /// </summary>
        FormParam = 4,
        Rcs = 8,
    }

    /// <summary>
    /// Refuses a request by throwing a Refusal, which Dispatch turns into the reply.
    /// </summary>
    public delegate Task<Reply> Handler(RequestContext ctx);

    public const string UnknownToken = "Unknown login token: validate the device again.";

    /// <summary>
    /// The route pattern is also passed on as the name for the log.
    /// </summary>
    public void MapGet(WebApplication app, string path, Needs needs, Handler handler) =>
        app.MapGet(path, (HttpContext http) => Dispatch(http, path, needs, handler));

    public void MapPost(WebApplication app, string path, Needs needs, Handler handler) =>
        app.MapPost(path, (HttpContext http) => Dispatch(http, path, needs, handler));

    public async Task Dispatch(HttpContext http, string path, Needs needs, Handler handler)
    {
        Reply reply;
        // Stays 200 for refusals too: the client learns of them from the reply's code. Only
        // malformed or cut-off requests and internal errors change it.
        var status = StatusCodes.Status200OK;
        JsonDocument? doc = null;
        try
        {
            // Account 0 stands for none; a handler whose route doesn't ask for a token gets this 0
            // and a null hash.
            var accountId = 0L;
            string? tokenHash = null;
            if ((needs & Needs.Rcs) != 0 && !RcsMatches(http.Request.Headers["rcs"].ToString()))
            {
                throw Refusal.Invalid("Unknown client: the \"rcs\" header is missing or wrong.");
            }

            if ((needs & Needs.Token) != 0)
            {
                var token = http.Request.Headers["token"].ToString();
                if (token.Length == 0)
                {
                    throw Refusal.Invalid("Missing login token: validate the device first.");
                }

                accountId = SessionTokens.Resolve(Db, token);
                if (accountId == 0)
                {
                    throw Refusal.Invalid(UnknownToken);
                }

                tokenHash = SessionTokens.Hash(token);
            }

            var param = default(JsonElement);
            if ((needs & (Needs.Param | Needs.FormParam)) != 0)
            {
                string? encrypted;
                if ((needs & Needs.FormParam) != 0)
                {
                    if (!http.Request.HasFormContentType)
                    {
                        throw Refusal.Invalid("Expected a form post with the field \"param\".");
                    }

                    var form = await http.Request.ReadFormAsync().ConfigureAwait(false);
                    // A field sent twice is treated like a missing one, so there is no guessing
                    // which value counts.
                    encrypted = form["param"].Count == 1 ? form["param"].ToString() : null;
                }
                else
                {
                    var values = http.Request.Query["param"];
                    // A raw "+" in a query reads back as a space; Base64 has no spaces, so it can only be a "+".
                    encrypted = values.Count == 1 ? values.ToString().Replace(' ', '+') : null;
                }

                if (string.IsNullOrEmpty(encrypted))
                {
                    throw Refusal.Invalid("The request lacks its \"param\" value.");
                }

                // Checked on the encrypted text, before any work goes into decoding and parsing
                // it.
                if (encrypted.Length > GameRules.MaxParamChars)
                {
                    throw Refusal.Invalid("The \"param\" value is too large.");
                }

                if (!Cipher.TryDecrypt(encrypted, out var plain))
                {
                    throw Refusal.Invalid("The \"param\" value does not decrypt.");
                }

                try
                {
                    doc = JsonDocument.Parse(plain, new JsonDocumentOptions { MaxDepth = 16 });
                }
                catch (JsonException)
                {
                    throw Refusal.Invalid("The \"param\" value is not JSON.");
                }

                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw Refusal.Invalid("The \"param\" value must be a JSON object.");
                }

                if (!JsonReading.IsReadable(doc.RootElement))
                {
                    throw Refusal.Invalid("The \"param\" value holds a text that is not valid Unicode.");
                }

                // Only a view into doc, which is disposed before the reply is turned into bytes. A
                // handler must copy or clone what it wants to keep in its reply.
                param = doc.RootElement;
            }

            // Awaited here rather than returned, so that exceptions from the handler's
            // asynchronous part also reach the catches below and doc lives until it ends.
            reply = await handler(new RequestContext(this, http, accountId, tokenHash, param, Now)).ConfigureAwait(false);
        }
        catch (Refusal r)
        {
            reply = new Reply(r.Code, r.Message, r.Entries);
        }
        catch (BadHttpRequestException e)
        {
            // This type derives from IOException, so its catch has to stand before that one to
            // keep the server's own status, such as 413.
            status = e.StatusCode;
            reply = new Reply(Reply.Invalid, e.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? "The request is too large."
                : "The request is malformed.");
        }
        catch (IOException)
        {
            // The client went away in the middle of its body.
            status = StatusCodes.Status400BadRequest;
            reply = new Reply(Reply.Invalid, "The request was cut off.");
        }
        catch (InvalidDataException)
        {
            // A form body the form reader cannot take (too many or too long values).
            reply = new Reply(Reply.Invalid, "The form is malformed.");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Only the exception's type is logged, because its message could quote request data.
            status = StatusCodes.Status500InternalServerError;
            reply = new Reply(Reply.Invalid, "Internal server error.");
            Log($"{path}: internal error {e.GetType().Name}");
        }
        finally
        {
            doc?.Dispose();
        }

        if (!options.Quiet)
        {
            // The path is the registered pattern, not the requested URL, so a query with its
            // parameter stays out of the log.
            Log($"{http.Request.Method} {path} -> {status} code {reply.Code}");
        }

        await Write(http, status, reply).ConfigureAwait(false);
    }

    public static Task Write(HttpContext http, int status, Reply reply)
    {
        // Once a response has started, its status and headers can't change. A handler that sent
        // its own body therefore returns a Reply that is logged but not sent.
        if (http.Response.HasStarted)
        {
            return Task.CompletedTask;
        }

        var body = reply.ToUtf8();
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        // Counted in UTF-8 bytes, not characters.
        http.Response.ContentLength = body.Length;
        return http.Response.Body.WriteAsync(body).AsTask();
    }

    public void Log(string line)
    {
        if (!options.Quiet)
        {
            Console.WriteLine("[LocalBackend] " + line);
        }
    }

    /// <summary>
    /// The comparison time doesn't depend on where two values of equal length differ; values of
    /// different length don't match.
    /// </summary>
    private bool RcsMatches(string header) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(header), rcs);

    /// <summary>
    /// Blocks until the writes already queued have run.
    /// </summary>
    public void Dispose() => Db.Dispose();
}
