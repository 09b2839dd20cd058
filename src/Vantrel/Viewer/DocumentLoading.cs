using Vantrel.Engine;
using Vantrel.Model;
using Vantrel.Pdo;
using Vantrel.Unfolding;

namespace Vantrel.Viewer;

/// <summary>
/// A document being read on a worker while the window goes on drawing: the file is read and parsed there
/// (which makes no scene objects), and the window thread takes the result and builds it. The status line
/// shows "Opening dome.vantrel…" with a sweeping bar meanwhile, or, for a 3D model unfolded there,
/// "Importing helmet.obj: unfolding…" with a bar that fills as the import's steps go by. A cancelled load is
/// dropped (an import stops at its next report), and the document shown before stays.
/// </summary>
internal sealed class DocumentLoading
{
    private readonly CancellationTokenSource cancel = new();
    private readonly Task<(CostumeFileData? Document, string? Refusal)> reading;

    private readonly UnfoldProgress? progress;

    private DocumentLoading(string path, float scale, PDOLoader.PDOV3Loader.UniqueId pdoNames, Func<string, Import.ImportedModel>? models, UnfoldOptions? import)
    {
        Path = path;
        Scale = scale;
        var token = cancel.Token;
        Imports = models != null && Loading.DocumentFormats.IsModel(path);
        progress = Imports ? new UnfoldProgress(token) : null;
        var told = progress;
        reading = Task.Run(() =>
        {
            token.ThrowIfCancellationRequested();
            var document = DocumentFile.Load(path, out string? refusal, logTextLoad: false, pdoNames: pdoNames, models: models, import: import, progress: told);
            return (document, refusal);
        }, token);
    }

    public string Path { get; }

    public float Scale { get; }

    /// <summary>What the status line says while the file is read.</summary>
    public string Text => progress is { } p
        ? $"Importing {System.IO.Path.GetFileName(Path)}: {p.StageText}…"
        : $"Opening {System.IO.Path.GetFileName(Path)}…";

    /// <summary>The share of the load done, or null while it cannot be told (a document is read in one go).</summary>
    public float? Done => progress is { } p ? (float)p.Done : null;

    /// <summary>Whether the file is a 3D model being imported and unfolded.</summary>
    public bool Imports { get; }

    public bool Cancelled => cancel.IsCancellationRequested;

    /// <summary>Whether the worker is done, with a document, a refusal or an error.</summary>
    public bool IsDone => reading.IsCompleted;

    /// <summary>Starts reading the file; the text load is logged here, on the window thread, as a load in place is.</summary>
    public static DocumentLoading Start(string path, float scale, PDOLoader.PDOV3Loader.UniqueId pdoNames, Func<string, Import.ImportedModel>? models = null,
        UnfoldOptions? import = null)
    {
        if (models != null && Loading.DocumentFormats.IsModel(path))
        {
            Log.Write("Importing a model: " + path);
        }
        else if (!Loading.DocumentFormats.ReadsAsPdo(path))
        {
            Log.Write("Loading a costume file: " + path);
        }
        var loading = new DocumentLoading(path, scale, pdoNames, models, import);
        loading.ShowProgress();
        return loading;
    }

    /// <summary>Puts where the load stands in the status line; the window thread calls it each frame the load goes on.</summary>
    public void ShowProgress() => StatusBar.ShowProgress(Text, Done);

    /// <summary>Drops the load: its result, whenever it comes, is not shown.</summary>
    public void Cancel()
    {
        cancel.Cancel();
        StatusBar.ClearProgress();
    }

    /// <summary>The read document, or null with the refusal or the error's message in <paramref name="problem"/>; only once <see cref="IsDone"/>.</summary>
    public CostumeFileData? Take(out string? problem)
    {
        StatusBar.ClearProgress();
        problem = null;
        if (reading.IsCanceled || reading.Exception?.InnerException is OperationCanceledException)
        {
            return null;
        }
        if (reading.Exception is { } failed)
        {
            problem = (failed.InnerException ?? failed).Message;
            return null;
        }
        var (document, refusal) = reading.Result;
        problem = document == null ? refusal ?? "the file could not be read" : null;
        return document;
    }
}
