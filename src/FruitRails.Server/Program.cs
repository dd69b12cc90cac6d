using FruitRails.Server.Hosting;
using FruitRails.Server.Verification;

if (args is [VerifierChild.Argument, ..])
{
    // the verifier process the server starts for itself
    return VerifierChild.Run(args[1..]);
}
WebApplication app = ServerHost.Build(args);
await app.RunAsync().ConfigureAwait(false);
return 0;

/// <summary>The server's entry point; public so tests can host it.</summary>
public partial class Program;
