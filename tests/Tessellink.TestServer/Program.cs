using System.Globalization;
using Tessellink.TestServer;

// A game server for playing online on one machine: dotnet run --project tests/Tessellink.TestServer -- --port N
int port = GameServer.DefaultPort;
int chunk = GameServer.DefaultServerChunk;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536:
            port = p;
            i++;
            break;
        case "--chunk" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int c):
            chunk = c;
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: Tessellink.TestServer [--port N] [--chunk BUILD_KEY]");
            return 2;
    }
}

using var server = new GameServer(port, chunk).Start();
Console.WriteLine($"Tessellink test server listening on 127.0.0.1 and [::1], port {server.Port}. Ctrl+C stops it.");
var done = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
await done.Task;
return 0;
