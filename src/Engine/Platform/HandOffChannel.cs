using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Fernhollow.Engine.Platform;

/// <summary>
/// The running game's mailbox for a second start on the same data folder: a local socket "game.link" in the folder,
/// through which the second start hands over one short text (the link it was started with) and then exits. Only the
/// same user can open it: the folder is the player's alone (rwx------), the socket is rw-------, and on Linux the
/// sender's user id is checked besides. A text is at most <see cref="MaxBytes"/> bytes of UTF-8; anything longer, or
/// not UTF-8, is refused unread. The game that holds the folder's lock owns the socket file and removes it when done.
/// </summary>
public sealed class HandOffChannel : IDisposable
{
    public const string FileName = "game.link";

    /// <summary>The longest text taken, in bytes of UTF-8.</summary>
    public const int MaxBytes = 4096;

    /// <summary>How long one sender may take to send its text.</summary>
    public static readonly TimeSpan ReceiveTimeout = TimeSpan.FromSeconds(2);

    private const byte Taken = (byte)'1';

    // Linux's socket level and its option that gives the peer's pid, uid and gid.
    private const int SolSocket = 1;
    private const int SoPeerCred = 17;
    private const byte Refused = (byte)'0';

    private readonly Socket listener;
    private readonly string path;
    private readonly Action<string> received;
    private readonly Thread thread;
    private volatile bool disposed;

    private HandOffChannel(Socket listener, string path, Action<string> received)
    {
        this.listener = listener;
        this.path = path;
        this.received = received;
        thread = new Thread(AcceptLoop) { IsBackground = true, Name = "Hand-off channel" };
        thread.Start();
    }

    /// <summary>
    /// Opens the mailbox in <paramref name="folder"/> (the caller holds the folder's lock, so a socket file left there
    /// by a game that died is stale and replaced). <paramref name="received"/> hears each text on the channel's own
    /// thread. Null, with a log line, where no local socket can be made there (a path too long, say): a second start
    /// then keeps being refused.
    /// </summary>
    public static HandOffChannel? Listen(string folder, Action<string> received)
    {
        ArgumentNullException.ThrowIfNull(received);
        string path = Path.Combine(folder, FileName);
        Socket? socket = null;
        try
        {
            File.Delete(path);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, OwnerOnly.FileMode);
            }

            socket.Listen(4);
            return new HandOffChannel(socket, path, received);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or PlatformNotSupportedException)
        {
            socket?.Dispose();
            Log.Warn("No hand-off channel in the data folder (" + e.Message + "): a second start there is refused.");
            return null;
        }
    }

    /// <summary>
    /// Hands <paramref name="text"/> to the game running on <paramref name="folder"/>: true once that game has taken
    /// it, false when no game listens there, the text is too long, or the game refused it.
    /// </summary>
    public static bool TrySend(string folder, string text, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0 || bytes.Length > MaxBytes)
        {
            return false;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = socket.ReceiveTimeout = (int)timeout.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(Path.Combine(folder, FileName)));
            socket.Send(bytes);
            socket.Shutdown(SocketShutdown.Send);
            var answer = new byte[1];
            return socket.Receive(answer) == 1 && answer[0] == Taken;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        listener.Dispose();
        thread.Join(TimeSpan.FromSeconds(2));
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void AcceptLoop()
    {
        while (!disposed)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            using (client)
            {
                Serve(client);
            }
        }
    }

    /// <summary>Hands a received text on; a fault of the receiver is logged, never left to end the process from this thread.</summary>
    private void Deliver(string text)
    {
        try
        {
            received(text);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Hand-off");
        }
    }

    private void Serve(Socket client)
    {
        try
        {
            client.ReceiveTimeout = client.SendTimeout = (int)ReceiveTimeout.TotalMilliseconds;
            string? text = SameUser(client) ? Read(client) : null;
            client.Send([text != null ? Taken : Refused]);
            if (text != null)
            {
                Deliver(text);
            }
            else
            {
                Log.Warn("A hand-off was refused: too long, not text, or not from this user.");
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Log.Warn("A hand-off broke off: " + e.Message);
        }
    }

    /// <summary>The whole text up to the sender's end, or null past <see cref="MaxBytes"/> or for bytes that are not UTF-8.</summary>
    private static string? Read(Socket client)
    {
        var buffer = new byte[MaxBytes + 1];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = client.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (n == 0)
            {
                break;
            }

            length += n;
        }

        if (length == 0 || length > MaxBytes)
        {
            return null;
        }

        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>On Linux the sender's user id (SO_PEERCRED) must be this process's; elsewhere the folder's rights keep others out.</summary>
    private static bool SameUser(Socket client)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        Span<byte> credentials = stackalloc byte[12];
        return client.GetRawSocketOption(SolSocket, SoPeerCred, credentials) == 12
            && BitConverter.ToUInt32(credentials[4..8]) == geteuid();
    }

    [DllImport("libc", SetLastError = false)]
    private static extern uint geteuid();
}
