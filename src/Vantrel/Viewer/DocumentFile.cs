using System.Text;
using Vantrel.CostumeText;
using Vantrel.Engine;
using Vantrel.Loading;
using Vantrel.Model;
using Vantrel.Pdo;

namespace Vantrel.Viewer;

/// <summary>Reads a chosen document file, bounded by its own length and by a fixed cap.</summary>
internal static class DocumentFile
{
    /// <summary>The largest file taken as a document; anything larger is refused before it is read.</summary>
    public const long MaxBytes = 512L * 1024 * 1024;

    public static byte[] ReadBytes(string path)
    {
        if (Directory.Exists(path))
        {
            throw new IOException("this is a folder, not a file");
        }
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException("no such file", path);
        }
        if (!FilePicker.IsRegularFile(path))
        {
            throw new IOException("not a regular file");
        }
        var target = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info : info;
        long length = target.Length;
        if (length > MaxBytes)
        {
            throw new IOException($"the file has {length} bytes; a document may have at most {MaxBytes}");
        }
        // Pipes, sockets and virtual files report no length; they are taken as empty rather than opened,
        // because opening or reading them may never end.
        if (length == 0)
        {
            return [];
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete,
            1 << 16, FileOptions.SequentialScan);
        // Only the length measured above is read, even if the file grows meanwhile.
        var buffer = new byte[length];
        int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return read == buffer.Length ? buffer : buffer[..read];
    }

    /// <summary>The file as text: UTF-8 unless a byte-order mark says otherwise; invalid bytes become U+FFFD.</summary>
    public static string ReadText(string path)
    {
        byte[] bytes = ReadBytes(path);
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Reads the document in a file by the reader its extension picks: "pdo" (in any case) is read as a PDO
    /// file, anything else as costume text. Returns null, with the reason in <paramref name="refusal"/>, when
    /// a PDO reader refuses the file; a damaged file raises the reader's own error. The viewer logs each
    /// costume text load; inspection commands keep their error stream for problems. A PDO file's names are
    /// numbered by <paramref name="pdoNames"/> when given, so that several loads can share one numbering. With
    /// <paramref name="models"/>, a 3D model file is read by it and unfolded into a new document as
    /// <paramref name="import"/> says (by default onto A4 as `vantrel import` does), telling
    /// <paramref name="progress"/> how far it has come.
    /// </summary>
    public static CostumeFileData? Load(string path, out string? refusal, bool logTextLoad = true, PDOLoader.PDOV3Loader.UniqueId? pdoNames = null,
        Func<string, Import.ImportedModel>? models = null, Unfolding.UnfoldOptions? import = null, Unfolding.UnfoldProgress? progress = null)
    {
        refusal = null;
        if (models != null && DocumentFormats.IsModel(path))
        {
            // A new document, of no file yet.
            progress?.Enter(Unfolding.UnfoldStage.Reading);
            var model = models(path);
            return Unfolding.ModelUnfolding.Unfold(model, import ?? new Unfolding.UnfoldOptions(), progress).Document;
        }
        if (DocumentFormats.ReadsAsPdo(path))
        {
            var reader = new PDOLoader.PDOV3Loader { Names = pdoNames ?? new() };
            var pdoDocument = reader.ReadFromBytes(ReadBytes(path));
            if (pdoDocument == null)
            {
                refusal = reader.RejectionReason ?? "not a PDO version 3 file";
            }
            return pdoDocument;
        }
        string text = ReadText(path);
        if (logTextLoad)
        {
            Log.Write("Loading a costume file: " + path);
        }
        var document = new CostumeFileData();
        new CostumeTextLoader(text, document).Load();
        return document;
    }
}
