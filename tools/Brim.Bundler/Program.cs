/*
 * Hands the arguments to BundlerCommand, interactive unless standard output is redirected, and
 * exits with its result.
 */
using Brim.Bundler;

return BundlerCommand.Run(args, Console.Out, Console.Error, interactive: !Console.IsOutputRedirected);
