// Runs the game server with the command-line arguments until it ends.
await Korvo.Server.Hosting.GameServer.RunAsync(args);
