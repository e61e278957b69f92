/*
 * Hands the command-line arguments to Cli and returns its result as the process's exit code.
 */
using RampRider.PublisherServer;

return await Cli.RunAsync(args).ConfigureAwait(false);
