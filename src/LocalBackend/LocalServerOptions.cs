namespace Fernhollow.LocalBackend;

/// <summary>How a <see cref="LocalServer"/> starts: where it listens, where it keeps its data and which shared secrets it uses.</summary>
public sealed class LocalServerOptions
{
    /// <summary>Cipher key text of the "param" values: 16 ASCII hexadecimal characters (shared with the game's settings).</summary>
    public const string DefaultAesKey = "5f3a9c1e7b2d4086";

    /// <summary>Initialisation-vector text of the "param" values: 16 ASCII characters.</summary>
    public const string DefaultAesIv = "fernhollow.iv.16";

    /// <summary>The 44-character Base64 value the client sends as the "rcs" header on the two form posts.</summary>
    public const string DefaultRcs = "Zm4tcmNzLTIwMjYtbG9jYWwtYmFja2VuZC1zaGFyZWQ=";

    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Folder of the server's SQLite file ("backend.db"); created when missing.</summary>
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "fernhollow-backend");

    public string AesKey { get; set; } = DefaultAesKey;

    public string AesIv { get; set; } = DefaultAesIv;

    public string Rcs { get; set; } = DefaultRcs;

    /// <summary>
    /// The file of the secret that signs the desktop sign-in's ID tokens; null (the default) keeps it beside the
    /// database as "signing.key". Made with 32 random bytes when missing; readable by its owner only.
    /// </summary>
    public string? SigningKeyFile { get; set; }

    /// <summary>True: no console output at all. False: one line per request (path and result code, never a token or parameter).</summary>
    public bool Quiet { get; set; } = true;

    /// <summary>Connections open at one time; a connection beyond them is closed at once.</summary>
    public long MaxConnections { get; set; } = 256;

    /// <summary>Time a client has to send a request's line and headers before its connection is closed.</summary>
    public TimeSpan RequestHeadTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The server's clock; tests pass a manual one. Days roll over at midnight of this clock's local time zone.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;
}
