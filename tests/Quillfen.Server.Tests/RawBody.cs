using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillfen.Server.Tests;

/// <summary>Sends a request over a bare socket, for bodies no HTTP client sends: cut short, or dribbled.</summary>
internal static class RawBody
{
    private static readonly TimeSpan _pause = TimeSpan.FromMilliseconds(500);

    /// <summary>Declares more bytes than it sends, then waits, connection open, for the server's answer.</summary>
    public static async Task<string> CutShortAsync(int port, string method, string path, string body, int declaredLength)
    {
        using Socket socket = await ConnectAsync(port, method, path, declaredLength);
        await socket.SendAsync(Encoding.UTF8.GetBytes(body));
        return await ReadAsync(socket);
    }

    /// <summary>Sends the body one byte every half second until the server answers.</summary>
    public static async Task<string> DribbleAsync(int port, string method, string path, string body)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        using Socket socket = await ConnectAsync(port, method, path, bytes.Length);
        Task<string> reading = ReadAsync(socket);
        for (int sent = 0; sent < bytes.Length && !reading.IsCompleted; sent++)
        {
            try
            {
                await socket.SendAsync(bytes.AsMemory(sent, 1));
            }
            catch (SocketException)
            {
                break;
            }

            await Task.WhenAny(reading, Task.Delay(_pause));
        }

        return await reading;
    }

    private static async Task<Socket> ConnectAsync(int port, string method, string path, int contentLength)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        string head = method + " " + path + " HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: "
            + contentLength + "\r\n\r\n";
        await socket.SendAsync(Encoding.ASCII.GetBytes(head));
        return socket;
    }

    /// <summary>What the server sends until it closes the connection or a whole JSON reply has come.</summary>
    private static async Task<string> ReadAsync(Socket socket)
    {
        var buffer = new byte[4096];
        var text = new StringBuilder();
        while (true)
        {
            int read;
            try
            {
                read = await socket.ReceiveAsync(buffer);
            }
            catch (SocketException)
            {
                break;
            }

            if (read == 0)
            {
                break;
            }

            text.Append(Encoding.UTF8.GetString(buffer, 0, read));
            string sofar = text.ToString();
            if (sofar.Contains("\r\n\r\n", StringComparison.Ordinal) && sofar.EndsWith('}'))
            {
                break;
            }
        }

        return text.ToString();
    }
}
