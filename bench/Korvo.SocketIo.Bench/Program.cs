using Korvo.SocketIo;
using Korvo.SocketIo.EngineIo;

// --codec: allocations and time per message of the encode/decode paths (no server).
if (args.Length > 0 && args[0] == "--codec")
{
    Korvo.SocketIo.Bench.CodecBench.Run();
    return;
}

// Our Socket.IO transport alone on Kestrel, the counterpart of bench/socketio-ref/server.js:
// "echo" is acknowledged with its arguments, "hb" is answered with "hb". Prints "PORT <n>" once listening.
//   dotnet bench/Korvo.SocketIo.Bench/bin/Release/net10.0/Korvo.SocketIo.Bench.dll [port | --codec]
var port = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 0;
var builder = WebApplication.CreateSlimBuilder();
builder.Logging.ClearProviders();
builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning);
builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, port));
var app = builder.Build();
app.UseWebSockets();

var io = new SocketIoServer(new EngineIoOptions(), app.Services.GetRequiredService<ILoggerFactory>());
var heartbeat = io.Of("/").Prepare("hb", new Dictionary<string, object?>());
io.Of("/").OnConnection(socket =>
{
    socket.On("echo", e => e.Ack([.. e.Args]));
    socket.On("hb", _ => socket.Emit(heartbeat));
});
app.Map("/socket.io/", io.HandleAsync);

if (Environment.GetEnvironmentVariable("KORVO_BENCH_HEAP") == "1")
{
    // Diagnostics: the managed heap beside the RSS the load client reads.
    _ = Task.Run(async () =>
    {
        while (true)
        {
            await Task.Delay(2000);
            Console.WriteLine($"HEAP {GC.GetTotalMemory(true) / 1024} KiB, {io.ConnectionCount} connections");
        }
    });
}

await app.StartAsync();
var address = app.Urls.First();
Console.WriteLine("PORT " + new Uri(address).Port);
await app.WaitForShutdownAsync();
