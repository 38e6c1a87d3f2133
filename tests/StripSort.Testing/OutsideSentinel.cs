using System.Net;
using System.Net.Sockets;

namespace StripSort.Testing;

/// <summary>Something outside the game's folders that tells whether it was reached: a named pipe that notices a
/// reader (a plain file where pipes cannot be made) and a local address that counts connections.</summary>
public sealed class OutsideSentinel : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("stripsort-outside-").FullName;
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Thread? watcher;
    private int connections;
    private volatile bool read;
    private volatile bool closing;

    public OutsideSentinel()
    {
        path = Path.Combine(folder, "secret.png");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            Fifo.Make(path);
            // Opening a pipe to write blocks until someone opens it to read: that someone is the reader we look for.
            watcher = new Thread(() =>
            {
                try
                {
                    using var w = new FileStream(path, FileMode.Open, FileAccess.Write);
                    if (!closing) read = true;
                }
                catch (IOException) { }
            })
            { IsBackground = true };
            watcher.Start();
        }
        else File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47]);
        listener.Start();
        address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Accept();
    }

    /// <summary>A file outside the game's folders.</summary>
    public string path { get; }

    /// <summary>A web address on this machine.</summary>
    public string address { get; }

    public bool wasRead => read;

    public int requests => Volatile.Read(ref connections);

    private async Task Accept()
    {
        try
        {
            while (true)
            {
                using var client = await listener.AcceptTcpClientAsync();
                Interlocked.Increment(ref connections);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        listener.Stop();
        if (watcher != null)
        {
            // Let the watcher go: open the pipe to read ourselves.
            closing = true;
            try { using var r = new FileStream(path, FileMode.Open, FileAccess.Read); }
            catch (IOException) { }
            watcher.Join(TimeSpan.FromSeconds(5));
        }
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
