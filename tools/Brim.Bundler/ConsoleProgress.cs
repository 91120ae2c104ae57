/*
 * Shows a build's steps as a terminal bar: Run opens the display, hands the work a reporter tied
 * to one task, and returns the work's result when it finishes.
 */
using Spectre.Console;

namespace Brim.Bundler;

/// <summary>A progress bar on the terminal while a build runs.</summary>
internal sealed class ConsoleProgress : IBuildProgress
{
    private readonly ProgressTask _task;

    private ConsoleProgress(ProgressTask task) => _task = task;

    public static T Run<T>(TextWriter output, Func<IBuildProgress, T> work)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output) });
        return console.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(context => work(new ConsoleProgress(context.AddTask("Bundling", autoStart: true))));
    }

    /// <summary>
    /// Must precede the first Advance, so that the percentage is measured against the real total.
    /// </summary>
    public void Start(int steps) => _task.MaxValue = steps;

    public void Advance(string step)
    {
        // Descriptions are parsed as markup, so square brackets in an asset path must be escaped.
        _task.Description = Markup.Escape(step);
        _task.Increment(1);
    }
}
