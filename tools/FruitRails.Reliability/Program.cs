/*
 * Passes the command line to Commands.RunAsync and returns its result as exit code.
 */
using FruitRails.Reliability;

return await Commands.RunAsync(args).ConfigureAwait(false);
