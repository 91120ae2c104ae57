/*
 * Runs the player, with Ctrl+C cancelling its token instead of killing the process.
 */
using Brim.Player;

using var cancellation = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    cancellation.Cancel();
};
return PlayerApp.Run(args, AppContext.BaseDirectory, Console.Out, Console.Error, cancellation.Token);
