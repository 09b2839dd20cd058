using System.Runtime.ExceptionServices;
using Vantrel.Engine;
using Vantrel.Printing;

namespace Vantrel.Export;

/// <summary>
/// An export being written on a worker while the window draws on. The status line shows "Exporting dome.pdf…" with
/// a bar that fills page by page, and the window is held meanwhile (no click or key but Escape reaches it), so
/// nothing changes the document the worker reads. A stop asked for is honoured at the next page: the write ends with
/// its temporary file removed and whatever stood at the target left as it was. Once the file is being put in place
/// it is too late to stop, and the export ends as written.
/// </summary>
internal sealed class ExportRun : IProgress<PrintProgress>
{
    private readonly CancellationTokenSource cancel = new();
    private Task<string> writing = Task.FromResult("");
    private long shared;

    private ExportRun(string path) => Path = path;

    /// <summary>Where the export goes: the PDF file, or the folder of sheets.</summary>
    public string Path { get; }

    /// <summary>What the status line says while the export is written.</summary>
    public string Text => Cancelled ? $"Stopping the export of {Name}…" : $"Exporting {Name}…";

    private string Name => System.IO.Path.GetFileName(System.IO.Path.TrimEndingDirectorySeparator(Path));

    /// <summary>Whether a stop was asked for; the worker may still be finishing its page.</summary>
    public bool Cancelled => cancel.IsCancellationRequested;

    /// <summary>Whether the worker is done: written, stopped or failed.</summary>
    public bool IsDone => writing.IsCompleted;

    /// <summary>
    /// Holds the window and writes through <paramref name="write"/> (given this run to tell of each page and the
    /// stop asked for, which work before the first page looks at, and returning what was written, "3 pages"): on a
    /// worker, or here when <paramref name="onWorker"/> is false.
    /// </summary>
    public static ExportRun Start(string path, Func<IProgress<PrintProgress>, CancellationToken, string> write, bool onWorker)
    {
        var run = new ExportRun(path);
        Ui.Hold();
        StatusBar.ShowProgress(run.Text, null);
        var token = run.cancel.Token;
        if (onWorker)
        {
            run.writing = Task.Run(() =>
            {
                token.ThrowIfCancellationRequested();
                return write(run, token);
            }, token);
        }
        else
        {
            try
            {
                run.writing = Task.FromResult(write(run, token));
            }
            catch (OperationCanceledException)
            {
                run.writing = Task.FromCanceled<string>(new CancellationToken(true));
            }
            catch (Exception e)
            {
                run.writing = Task.FromException<string>(e);
            }
        }
        return run;
    }

    /// <summary>Asks the worker to stop at its next page; the window stays held until it has.</summary>
    public void Cancel() => cancel.Cancel();

    /// <summary>Moves the bar to the share of the pages drawn; the window thread calls it each frame.</summary>
    public void ShowProgress()
    {
        long both = Interlocked.Read(ref shared);
        int done = (int)(both >> 32), total = (int)both;
        StatusBar.ShowProgress(Text, total > 0 ? done / (float)total : null);
    }

    /// <summary>On the worker, after each page: the page is counted, and a stop asked for ends the write here.</summary>
    void IProgress<PrintProgress>.Report(PrintProgress value)
    {
        cancel.Token.ThrowIfCancellationRequested();
        Interlocked.Exchange(ref shared, ((long)value.Done << 32) | (uint)value.Total);
    }

    /// <summary>
    /// Lets go of the window and gives what was written ("3 pages"); null when the export was stopped. A failure
    /// is thrown here, on the window thread, as it was thrown on the worker. Only once <see cref="IsDone"/>.
    /// </summary>
    public string? Take()
    {
        Ui.Release();
        StatusBar.ClearProgress();
        if (writing.IsCanceled)
        {
            return null;
        }
        if (writing.Exception is { } failed)
        {
            var first = failed.InnerException ?? failed;
            if (first is OperationCanceledException)
            {
                return null;
            }
            ExceptionDispatchInfo.Throw(first);
        }
        return writing.Result;
    }
}
