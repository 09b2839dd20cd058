using System.Text;
using System.Text.Json;
using Vantrel.Builder;
using Vantrel.Engine;
using Vantrel.Inspection;
using Vantrel.Model;
using Vantrel.Pdo;

namespace Vantrel.Desktop;

/// <summary>
/// `vantrel dump [--json] [--built] FILE`: loads FILE the way the viewer does and writes what was read
/// (and, with --built, what the builder made of it) as JSON or as a short summary.
/// </summary>
public static class DumpCommand
{
    /// <summary>Files beyond this are refused before they are read, so a device or a huge file cannot exhaust memory.</summary>
    public const long MaxFileLength = 1L << 30;

    private const string Usage = "usage: vantrel dump [--json] [--built] FILE";

    public static int Run(string[] args)
    {
        using var output = Console.OpenStandardOutput();
        return Run(args, output, Console.Error);
    }

    internal static int Run(string[] args, Stream output, TextWriter errors)
    {
        bool json = false, built = false;
        string? path = null;
        foreach (var arg in args)
        {
            switch (arg)
            {
                case "--json":
                    json = true;
                    break;
                case "--built":
                    built = true;
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal) || path != null)
                    {
                        return CommandLine.Fail(errors, $"unexpected argument \"{arg}\"; {Usage}");
                    }
                    path = arg;
                    break;
            }
        }
        if (path == null)
        {
            return CommandLine.Fail(errors, Usage);
        }

        // Log lines of the load and build follow the result; a failure prints only its own line.
        var log = new StringWriter();
        var previousLog = Log.Output;
        Log.Output = log;
        CostumeFileData document;
        BuiltState? buildResult = null;
        try
        {
            var refusal = Load(path, out document);
            if (refusal != null)
            {
                return CommandLine.Fail(errors, $"{path}: {refusal}");
            }
            if (built)
            {
                new VantrelLoader().CreateGeometryFromCostumeData(document);
                buildResult = BuiltState.Collect();
            }
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or WorkspaceBuildException)
        {
            return CommandLine.Fail(errors, $"{path}: {e.Message}");
        }
        finally
        {
            Log.Output = previousLog;
        }
        errors.Write(log.ToString());

        if (json)
        {
            using var writer = new Utf8JsonWriter(output, DumpJson.WriterOptions);
            writer.WriteStartObject();
            writer.WritePropertyName("document");
            DocumentDump.Write(writer, document);
            if (buildResult != null)
            {
                writer.WritePropertyName("built");
                BuiltDump.Write(writer, buildResult);
            }
            writer.WriteEndObject();
            writer.Flush();
            output.WriteByte((byte)'\n');
        }
        else
        {
            using var text = new StreamWriter(output, new UTF8Encoding(false), leaveOpen: true);
            text.WriteLine(path);
            DocumentSummary.Write(text, document);
            if (buildResult != null)
            {
                BuiltDump.WriteSummary(text, buildResult);
            }
        }
        output.Flush();
        return 0;
    }

    /// <summary>
    /// Reads the document with the reader its extension picks: the text after the last "." of the path,
    /// lower-cased. Returns why a PDO file was refused, or null when <paramref name="document"/> is loaded.
    /// </summary>
    internal static string? Load(string path, out CostumeFileData document)
    {
        var extension = path[(path.LastIndexOf('.') + 1)..].ToLowerInvariant();
        var bytes = ReadBounded(path);
        if (extension == "pdo")
        {
            var reader = new PDOLoader.PDOV3Loader();
            var converted = reader.ReadFromBytes(bytes);
            document = converted ?? new CostumeFileData();
            return converted == null ? "not a PDO version 3 file" : null;
        }
        document = new CostumeFileData();
        new VantrelLoader().LoadCostumeFile(DecodeText(bytes), document);
        return null;
    }

    /// <summary>UTF-8 unless a byte order mark says otherwise; damaged sequences become replacement characters.</summary>
    private static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.CanSeek && stream.Length > MaxFileLength)
        {
            throw new IOException($"the file is larger than {MaxFileLength >> 20} MiB");
        }
        // A device or pipe has no length to trust: read it in pieces, up to the limit.
        var content = new MemoryStream(stream.CanSeek ? (int)stream.Length : 0);
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (content.Length + read > MaxFileLength)
            {
                throw new IOException($"the file is larger than {MaxFileLength >> 20} MiB");
            }
            content.Write(buffer, 0, read);
        }
        return content.Length == content.Capacity ? content.GetBuffer() : content.ToArray();
    }
}
