using FruitRails.Server.Hosting;

WebApplication app = ServerHost.Build(args);
await app.RunAsync().ConfigureAwait(false);

/// <summary>The server's entry point; public so tests can host it.</summary>
public partial class Program;
