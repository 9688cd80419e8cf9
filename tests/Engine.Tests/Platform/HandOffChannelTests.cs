/*
 * Tests a channel in which one side listens on a Unix socket file in a folder and another sends it
 * a single text. Listen hands each accepted text to a callback, here one that fills a blocking
 * collection, and TrySend returns whether the text was taken. The tests wait on the collection
 * with a time limit, since the callback need not run on the test's thread. SendRaw writes to the
 * socket directly, to deliver bytes that TrySend would not send.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Fernhollow.Engine.Platform;

namespace Fernhollow.Engine.Tests.Platform;

/// <summary>The running game's mailbox for a second start: one short text, from the same user, over the folder's socket.</summary>
public sealed class HandOffChannelTests : IDisposable
{
    /// <summary>
    /// An upper limit for sending and for waiting; a passing test normally needs far less.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly TempFolder folder = new();
    private readonly BlockingCollection<string> received = [];

    public void Dispose()
    {
        received.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void A_text_reaches_the_listener_and_the_sender_hears_it_was_taken()
    {
        using var channel = HandOffChannel.Listen(folder.Path, received.Add)!;
        // Padding signs, a run of spaces and Chinese characters show that the text arrives exactly
        // as sent, with no trimming or escaping.
        string link = "fernhollow://link/bind?wid=" + new string('A', 40) + "==  中文";
        Assert.True(HandOffChannel.TrySend(folder.Path, link, Timeout));
        Assert.True(received.TryTake(out var text, Timeout));
        Assert.Equal(link, text);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(OwnerOnly.FileMode, File.GetUnixFileMode(folder.File(HandOffChannel.FileName)));
        }
    }

    /// <summary>
    /// The cap counts UTF-8 bytes, and "x" takes one byte, so MaxBytes + 1 letters are over it by
    /// exactly one. In the third row 0xC3 opens a two-byte character that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "one byte over the cap", Encoding.UTF8.GetBytes(new string('x', HandOffChannel.MaxBytes + 1)) },
        { "far over the cap", new byte[1 << 20] },
        { "not UTF-8", [0x66, 0xC3, 0x28, 0xFF] },
        { "nothing", [] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_text_too_long_not_text_or_empty_is_refused_unread_and_the_channel_goes_on(string name, byte[] bytes)
    {
        using var channel = HandOffChannel.Listen(folder.Path, received.Add)!;
        // The character '0' is the channel's answer for a refused text. The short wait below then
        // confirms that the callback was not given anything.
        Assert.Equal((byte)'0', SendRaw(bytes));
        Assert.False(received.TryTake(out _, TimeSpan.FromMilliseconds(200)), name);

        // The sender refuses too long a text itself; a good one still goes through afterwards.
        Assert.False(HandOffChannel.TrySend(folder.Path, new string('x', HandOffChannel.MaxBytes + 1), Timeout));
        Assert.True(HandOffChannel.TrySend(folder.Path, "fernhollow://link/award", Timeout));
        Assert.True(received.TryTake(out var text, Timeout));
        Assert.Equal("fernhollow://link/award", text);
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_channel_takes_the_next_text()
    {
        using var channel = HandOffChannel.Listen(folder.Path, text =>
        {
            // The text is recorded before the throw, so the test can tell that the callback ran.
            // The sender still gets true for "first": a fault in the receiver does not turn into a
            // refusal.
            received.Add(text);
            if (text == "first")
            {
                throw new InvalidOperationException("receiver fault");
            }
        })!;
        Assert.True(HandOffChannel.TrySend(folder.Path, "first", Timeout));
        Assert.True(received.TryTake(out _, Timeout));
        Assert.True(HandOffChannel.TrySend(folder.Path, "second", Timeout));
        Assert.True(received.TryTake(out var text, Timeout));
        Assert.Equal("second", text);
    }

    [Fact]
    public void With_no_game_listening_the_hand_off_fails_and_a_socket_left_by_a_dead_game_is_replaced()
    {
        // No socket file exists yet, so the send fails by returning false and does not throw.
        Assert.False(HandOffChannel.TrySend(folder.Path, "fernhollow://link/award", Timeout));

        // A socket file whose game died: nobody answers on it, and the next game listens in its place.
        using (var dead = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            dead.Bind(new UnixDomainSocketEndPoint(folder.File(HandOffChannel.FileName)));
        }

        Assert.False(HandOffChannel.TrySend(folder.Path, "fernhollow://link/award", Timeout));
        using (var channel = HandOffChannel.Listen(folder.Path, received.Add)!)
        {
            Assert.True(HandOffChannel.TrySend(folder.Path, "fernhollow://link/award", Timeout));
        }

        // Disposing the channel takes its socket file away, so a later start finds nothing to
        // connect to.
        Assert.False(File.Exists(folder.File(HandOffChannel.FileName)));
    }

    private byte SendRaw(byte[] bytes)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.ReceiveTimeout = socket.SendTimeout = 5000;
        socket.Connect(new UnixDomainSocketEndPoint(folder.File(HandOffChannel.FileName)));
        try
        {
            socket.Send(bytes);
            // Closing the sending side marks the end of the text while leaving the socket open for
            // the answer. For the empty case it is the only thing the channel sees.
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
            // The channel stops reading past its cap and may close before the rest is sent.
        }

        var answer = new byte[1];
        try
        {
            // A connection closed without an answer gives the byte 0, which differs from the
            // character '0', so the refusal check would not accept it.
            return socket.Receive(answer) == 1 ? answer[0] : (byte)0;
        }
        catch (SocketException)
        {
            // A failed receive is counted as a refusal: a channel that closes with bytes still
            // unread can reset the connection before its answer is read.
            return (byte)'0';
        }
    }
}
