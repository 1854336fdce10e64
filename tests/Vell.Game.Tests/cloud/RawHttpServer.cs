using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vell.Game.Tests.Cloud;

/// <summary>
/// A loopback server that answers every connection with the same raw bytes, whatever they are: a well-formed
/// reply, a broken one, or nothing. It can hold its answer until released, to keep a request pending.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly ManualResetEventSlim release;
    readonly byte[]? answer;
    readonly Task loop;

    /// <param name="answer">Bytes sent back; null closes the connection without a word.</param>
    public RawHttpServer(byte[]? answer, bool hold = false)
    {
        this.answer = answer;
        release = new ManualResetEventSlim(!hold);
        listener.Start();
        loop = Task.Run(Accept);
    }

    public static RawHttpServer Reply(int status, string body, bool hold = false) =>
        new(Encoding.UTF8.GetBytes($"HTTP/1.1 {status} Whatever\r\nContent-Type: text/plain\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}"), hold);

    public string Host => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Release() => release.Set();

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[8192];
                int length = 0;
                while (length < buffer.Length && buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8) < 0)
                {
                    int read = await stream.ReadAsync(buffer.AsMemory(length), stop.Token);
                    if (read == 0) return;
                    length += read;
                }
                release.Wait(stop.Token);
                if (answer is not null) await stream.WriteAsync(answer, stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        release.Set();
        listener.Stop();
        loop.Wait(TimeSpan.FromSeconds(2));
    }
}
