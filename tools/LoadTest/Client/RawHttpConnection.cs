using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Yumlira.Tools.LoadTest.Client;

/// <summary>
/// One keep-alive HTTP/1.1 connection carrying ready-made request bytes, one request at a time, for the paced load:
/// a send is one socket write with nothing allocated, so the client's own cost stays far below what it times.
/// A reply is read whole (Content-Length or chunked) into a buffer kept between requests.
/// </summary>
public sealed class RawHttpConnection : IDisposable
{
    private readonly EndPoint _server;
    private Socket _socket;
    private byte[] _buffer = new byte[16 * 1024];

    private RawHttpConnection(EndPoint server, Socket socket)
    {
        _server = server;
        _socket = socket;
    }

    public static async Task<RawHttpConnection> OpenAsync(EndPoint server) => new(server, await ConnectAsync(server));

    private static async Task<Socket> ConnectAsync(EndPoint server)
    {
        var socket = new Socket(server.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(server);
        return socket;
    }

    /// <summary>Writes a whole request; the socket's send buffer takes a small request at once.</summary>
    public void Send(byte[] request)
    {
        var sent = 0;
        while (sent < request.Length) sent += _socket.Send(request, sent, request.Length - sent, SocketFlags.None);
    }

    /// <summary>Reads one reply and gives its status code; a connection the server closed is opened again for the next request.</summary>
    public async Task<int> ReceiveAsync()
    {
        try
        {
            var (status, keepAlive) = await ReadReplyAsync();
            if (!keepAlive) await ReopenAsync();
            return status;
        }
        catch (Exception e) when (e is SocketException or IOException or FormatException)
        {
            await ReopenAsync();
            return 0;
        }
    }

    private async Task ReopenAsync()
    {
        _socket.Dispose();
        _socket = await ConnectAsync(_server);
    }

    private async Task<(int Status, bool KeepAlive)> ReadReplyAsync()
    {
        var filled = 0;
        int headerEnd;
        while ((headerEnd = HeaderEnd(filled)) < 0) filled = await FillAsync(filled);
        var (status, length, chunked, keepAlive) = ParseHead(_buffer.AsSpan(0, headerEnd));
        var at = headerEnd + 4;
        if (chunked) await SkipChunksAsync(at, filled);
        else
        {
            var end = at + length;
            while (filled < end) filled = await FillAsync(filled);
            if (filled != end) throw new FormatException("bytes after the reply on a connection that carries one request at a time");
        }
        return (status, keepAlive);
    }

    /// <summary>The status line and the headers that say where the reply ends, read without making a string.</summary>
    private static (int Status, long Length, bool Chunked, bool KeepAlive) ParseHead(ReadOnlySpan<byte> head)
    {
        var lineEnd = head.IndexOf("\r\n"u8);
        var statusLine = lineEnd < 0 ? head : head[..lineEnd];
        var space = statusLine.IndexOf((byte)' ');
        if (space < 0 || statusLine.Length < space + 4 || !System.Buffers.Text.Utf8Parser.TryParse(statusLine.Slice(space + 1, 3), out int status, out _))
            throw new FormatException("not an HTTP status line");
        long length = 0;
        bool chunked = false, keepAlive = true;
        var rest = lineEnd < 0 ? [] : head[(lineEnd + 2)..];
        while (rest.Length > 0)
        {
            var end = rest.IndexOf("\r\n"u8);
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? [] : rest[(end + 2)..];
            var colon = line.IndexOf((byte)':');
            if (colon < 0) continue;
            var name = line[..colon].Trim((byte)' ');
            var value = line[(colon + 1)..].Trim((byte)' ');
            if (Ascii.EqualsIgnoreCase(name, "Content-Length"u8) && !System.Buffers.Text.Utf8Parser.TryParse(value, out length, out _))
                throw new FormatException("a Content-Length that is not a number");
            if (Ascii.EqualsIgnoreCase(name, "Transfer-Encoding"u8)) chunked = Ascii.EqualsIgnoreCase(value, "chunked"u8);
            if (Ascii.EqualsIgnoreCase(name, "Connection"u8)) keepAlive = !Ascii.EqualsIgnoreCase(value, "close"u8);
        }
        return (status, length, chunked, keepAlive);
    }

    private async Task SkipChunksAsync(int at, int filled)
    {
        while (true)
        {
            int lineEnd;
            while ((lineEnd = IndexOf(at, filled, "\r\n"u8)) < 0) filled = await FillAsync(filled);
            var size = Convert.ToInt32(Encoding.ASCII.GetString(_buffer, at, lineEnd - at).Split(';')[0].Trim(), 16);
            at = lineEnd + 2;
            while (filled < at + size + 2) filled = await FillAsync(filled);
            at += size + 2;
            if (size == 0) return; // no trailers: the last chunk's empty line ends the reply
        }
    }

    /// <summary>Reads more of the reply after the bytes already held, growing the buffer for a large reply.</summary>
    private async Task<int> FillAsync(int filled)
    {
        if (filled == _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
        var read = await _socket.ReceiveAsync(_buffer.AsMemory(filled), SocketFlags.None);
        if (read == 0) throw new IOException("the server closed the connection");
        return filled + read;
    }

    private int HeaderEnd(int filled) => IndexOf(0, filled, "\r\n\r\n"u8);

    private int IndexOf(int from, int to, ReadOnlySpan<byte> what)
    {
        var found = _buffer.AsSpan(from, to - from).IndexOf(what);
        return found < 0 ? -1 : from + found;
    }

    /// <summary>A request's bytes: a GET when it has no body, else a form POST.</summary>
    public static byte[] Request(string host, string path, string? form) => Encoding.UTF8.GetBytes(form is null
        ? $"GET {path} HTTP/1.1\r\nHost: {host}\r\n\r\n"
        : $"POST {path} HTTP/1.1\r\nHost: {host}\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {Encoding.UTF8.GetByteCount(form)}\r\n\r\n{form}");

    public void Dispose() => _socket.Dispose();
}
