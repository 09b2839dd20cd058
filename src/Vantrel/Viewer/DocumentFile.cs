using System.Buffers.Binary;
using System.Text;
using Vantrel.Engine;

namespace Vantrel.Viewer;

/// <summary>Reads a chosen document file, bounded by its own length and by a fixed cap.</summary>
internal static class DocumentFile
{
    /// <summary>The largest file taken as a document; anything larger is refused before it is read.</summary>
    public const long MaxBytes = 512L * 1024 * 1024;

    private static ReadOnlySpan<byte> PdoSignature => "version 3\n"u8;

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

    /// <summary>Why the PDO reader gave no document, from the file's first bytes.</summary>
    public static string DescribePdoRejection(ReadOnlySpan<byte> bytes)
    {
        int signatureLength = PdoSignature.Length;
        if (bytes.Length >= signatureLength + 4 && bytes[..signatureLength].SequenceEqual(PdoSignature))
        {
            uint subVersion = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(signatureLength, 4));
            return subVersion < 2 ? $"unsupported sub-version {subVersion}" : $"the PDO file (sub-version {subVersion}) holds no document";
        }
        var start = bytes[..Math.Min(signatureLength, bytes.Length)];
        var shown = new StringBuilder();
        foreach (byte b in start)
        {
            shown.Append(b is >= 0x20 and < 0x7f ? ((char)b).ToString() : b == '\n' ? "\\n" : "?");
        }
        return $"not a PDO version 3 file (it starts with \"{shown}\")";
    }
}
