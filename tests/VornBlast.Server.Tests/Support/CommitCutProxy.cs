using System.Net;
using System.Net.Sockets;
using System.Text;
using Npgsql;

namespace VornBlast.Server.Tests.Support;

/// <summary>
/// A TCP proxy in front of the test cluster's socket that, when armed, lets the COMMIT of the
/// next transaction that sent a given statement through to PostgreSQL and then cuts the
/// connection before its reply comes back: the client cannot tell whether it committed.
/// </summary>
public sealed class CommitCutProxy : IDisposable
{
    private static readonly byte[] Commit = Encoding.ASCII.GetBytes("COMMIT");
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly EndPoint _server;
    private readonly CancellationTokenSource _stop = new();
    private int _armed;
    private byte[] _marker = [];

    /// <summary>Connections whose COMMIT was cut so far.</summary>
    public int Cut;

    public CommitCutProxy(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        _server = b.Host!.StartsWith('/')
            ? new UnixDomainSocketEndPoint(Path.Combine(b.Host, ".s.PGSQL." + b.Port))
            : new DnsEndPoint(b.Host, b.Port);
        _listener.Start();
        b.Host = "127.0.0.1";
        b.Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        b.SslMode = SslMode.Disable;
        ConnectionString = b.ConnectionString;
        _ = AcceptAsync();
    }

    /// <summary>The same database, through this proxy.</summary>
    public string ConnectionString { get; }

    /// <summary>Cuts the COMMIT of the next transaction whose statements hold <paramref name="marker"/>.</summary>
    public void ArmOnce(string marker)
    {
        _marker = Encoding.ASCII.GetBytes(marker);
        Volatile.Write(ref _armed, 1);
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = RelayAsync(client);
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var _ = client;
        using var server = new Socket(_server.AddressFamily, SocketType.Stream, _server is UnixDomainSocketEndPoint ? ProtocolType.Unspecified : ProtocolType.Tcp);
        await server.ConnectAsync(_server);
        using var toServer = new NetworkStream(server, ownsSocket: false);
        var fromClient = client.GetStream();
        var cut = new CancellationTokenSource();
        var back = Task.Run(async () =>
        {
            try { await toServer.CopyToAsync(fromClient, cut.Token); } catch (Exception) { }
        });
        var buffer = new byte[64 * 1024];
        var sawMarker = false;
        try
        {
            while (true)
            {
                var n = await fromClient.ReadAsync(buffer, _stop.Token);
                if (n == 0) break;
                var sent = buffer.AsSpan(0, n);
                if (Volatile.Read(ref _armed) == 1 && _marker.Length > 0 && sent.IndexOf(_marker) >= 0) sawMarker = true;
                var isCommit = sent.IndexOf(Commit) >= 0;
                if (isCommit && sawMarker && Interlocked.Exchange(ref _armed, 0) == 1)
                {
                    // The server gets the COMMIT; the client never hears back.
                    cut.Cancel();
                    await toServer.WriteAsync(buffer.AsMemory(0, n));
                    client.Client.Close();
                    Interlocked.Increment(ref Cut);
                    await Task.Delay(500); // long enough for the server to run it
                    break;
                }
                if (isCommit) sawMarker = false;
                await toServer.WriteAsync(buffer.AsMemory(0, n), _stop.Token);
            }
        }
        catch (Exception) { }
        cut.Cancel();
        server.Close();
        await back;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
