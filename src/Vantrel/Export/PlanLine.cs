using System.Runtime.ExceptionServices;
using Vantrel.Printing;

namespace Vantrel.Export;

/// <summary>
/// The export panel's live line while the pieces are nested on stock, which takes long enough on a large document to
/// freeze the window: worked out on a worker from what was read of the document beforehand. A newer line started, or
/// the line given up, stops the one under way and drops whatever it comes to.
/// </summary>
internal sealed class PlanLine
{
    /// <summary>What the line says while the worker nests.</summary>
    public const string WorkingText = "working out the plan…";

    private CancellationTokenSource? cancel;
    private Task<PrintPreview>? running;

    /// <summary>The worker's task for the line wanted now; none when no line is being worked out.</summary>
    public Task? Running => running;

    /// <summary>Works the line out through <paramref name="work"/> on a worker, in place of any line under way.</summary>
    public void Start(Func<CancellationToken, PrintPreview> work)
    {
        Drop();
        var source = new CancellationTokenSource();
        var token = source.Token;
        cancel = source;
        running = Task.Run(() => work(token), token);
    }

    /// <summary>Stops the line under way, if any; what it comes to is never shown.</summary>
    public void Drop()
    {
        cancel?.Cancel();
        cancel = null;
        running = null;
    }

    /// <summary>
    /// Once the worker is done, the line it came to, or why the settings cannot print; null while it works or when
    /// nothing runs. A failure other than the print's own is thrown here, on the window thread, as on the worker.
    /// </summary>
    public (string Text, bool Problem)? Take()
    {
        if (running is not { IsCompleted: true } done)
        {
            return null;
        }
        running = null;
        cancel = null;
        if (done.IsCanceled)
        {
            return null;
        }
        if (done.Exception is { } failed)
        {
            var first = failed.InnerException ?? failed;
            if (first is ExportException problem)
            {
                return (problem.Message, true);
            }
            if (first is OperationCanceledException)
            {
                return null;
            }
            ExceptionDispatchInfo.Throw(first);
        }
        return (done.Result.Text, false);
    }
}
