using Brim.Player;

using var cancellation = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    // The frame loop looks at the token between frames, which a script stuck inside a frame never reaches.
    if (cancellation.IsCancellationRequested)
    {
        Console.Error.WriteLine("Brim.Player: a second Ctrl+C, stopping at once");
        Environment.Exit(130);
    }
    Console.Error.WriteLine("Brim.Player: stopping after this frame (Ctrl+C again stops at once)");
    cancellation.Cancel();
};
return PlayerApp.Run(args, AppContext.BaseDirectory, Console.Out, Console.Error, cancellation.Token);
