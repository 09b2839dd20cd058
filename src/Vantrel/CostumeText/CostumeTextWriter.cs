using System.Numerics;
using System.Text;
using Vantrel.Engine;
using Vantrel.Model;

namespace Vantrel.CostumeText;

/// <summary>
/// Writes a document as costume text that <see cref="CostumeTextLoader"/> reads back as the same document:
/// every record in its list's order, every field the format carries, and the fields it lacks in keywords of
/// our own (see <see cref="OwnKeywords"/>). What cannot be carried is returned as one line per kind of loss.
/// The text depends on the document only. The record kinds are written by the partial files beside this one.
/// </summary>
internal sealed partial class CostumeTextWriter
{
    /// <summary>The newest version the reader knows: colours and welds are read, a mesh's scale stays its own.</summary>
    public const int NewestVersion = 10;

    // The oldest version written: from it on, material colours are read.
    private const int OldestVersion = 9;

    private readonly CostumeFileData mDocument;
    private readonly CostumeTextOutput mOut;
    private readonly CostumeTextLayout mLayout;

    // The layout of the workspace block being written.
    private CostumeTextLayout mBlock;
    private readonly WriteLosses mLosses = new();

    private CostumeTextWriter(CostumeFileData document, TextWriter target, CostumeTextLayout layout)
    {
        if (layout.Version is < OldestVersion or > NewestVersion)
        {
            throw new ArgumentOutOfRangeException(nameof(layout), $"version {layout.Version} is not one this writer writes ({OldestVersion} to {NewestVersion})");
        }
        mDocument = document;
        mLayout = layout;
        mBlock = layout;
        mOut = new CostumeTextOutput(target, mLosses);
    }

    /// <summary>Writes <paramref name="document"/> to <paramref name="target"/>; returns what the text could not carry.</summary>
    public static IReadOnlyList<string> Write(CostumeFileData document, TextWriter target, CostumeTextLayout? layout = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(target);
        var writer = new CostumeTextWriter(document, target, layout ?? CostumeTextLayout.Default);
        writer.WriteDocument();
        writer.mOut.Flush();
        return writer.mLosses.ToList();
    }

    /// <summary>Writes <paramref name="document"/> to <paramref name="stream"/> as UTF-8 without a byte order mark.</summary>
    public static IReadOnlyList<string> Write(CostumeFileData document, Stream stream, CostumeTextLayout? layout = null)
    {
        using var text = new StreamWriter(stream, new UTF8Encoding(false), bufferSize: 1 << 16, leaveOpen: true);
        var losses = Write(document, text, layout);
        text.Flush();
        return losses;
    }

    /// <summary>The costume text of <paramref name="document"/>, and what it could not carry.</summary>
    public static (string Text, IReadOnlyList<string> Losses) WriteToString(CostumeFileData document, CostumeTextLayout? layout = null)
    {
        var text = new StringWriter();
        var losses = Write(document, text, layout);
        return (text.ToString(), losses);
    }

    private void WriteDocument()
    {
        mOut.Keyword("VERS").Int(mLayout.Version).EndLine();
        if (mLayout.HeaderComment is { } comment)
        {
            mOut.Line("// " + comment.ReplaceLineEndings(" "));
        }
        mOut.Place = "the document";
        if (mDocument.Description is { } description)
        {
            mOut.Keyword("DESC").Quoted(description).EndLine();
        }
        WriteAuthor(mDocument.Creator);
        if (!SameBits(mDocument.StiltHeight, 0))
        {
            mOut.Keyword("STLT").Float(mDocument.StiltHeight).EndLine();
        }
        if (mDocument.FoamGauge is { } gauge)
        {
            mOut.Keyword(OwnKeywords.FoamGauge).Float(gauge).EndLine();
        }
        if (mDocument.Is32Bit)
        {
            mLosses.Report("the 32-bit flag has no keyword", "the document");
        }
        WriteWorkspaces();
        for (int i = 0; i < mDocument.AttachmentData.Count; i++)
        {
            WriteAttachment(mDocument.AttachmentData[i], i);
        }
    }

    /// <summary>The author lines of the record the current block addresses: the document's, a workspace's or an unfold mesh's.</summary>
    private void WriteAuthor(AuthorData author)
    {
        if (author.Name is null)
        {
            mLosses.Report("an author without a name reads back as \"Unknown\"", mOut.Place);
        }
        else if (author.Name != "Unknown")
        {
            mOut.Keyword("AUTH").Quoted(author.Name).EndLine();
        }
        WriteLink("facebook", author.Facebook);
        WriteLink("twitter", author.Twitter);
        WriteLink("instagram", author.Instagram);
        WriteLink("youtube", author.Youtube);
        WriteLink("twitch", author.Twitch);
    }

    private void WriteLink(string network, string? link)
    {
        if (link is null)
        {
            return;
        }
        // The link is read up to the line's next double quote.
        if (link.Contains('"'))
        {
            mLosses.Report("a link is cut at its first double quote", mOut.Place);
        }
        mOut.Keyword("SOCM").Quoted(network).Quoted(link).EndLine();
    }

    private void WriteAttachment(AttachmentFileData attachment, int index)
    {
        mOut.Place = $"attachment {index}";
        mOut.Line("ATCH");
        mOut.Line("{");
        if (attachment.WorkspaceName is { } workspace)
        {
            mOut.Keyword("WKNM").Quoted(workspace).EndLine();
        }
        if (attachment.AttachPointName is { } point)
        {
            mOut.Keyword("ATPT").Quoted(point).Int(attachment.AttachPointMirrored ? 1 : 0).EndLine();
        }
        else if (attachment.AttachPointMirrored)
        {
            mLosses.Report("a mirrored attachment point without a name has no keyword", mOut.Place);
        }
        if (!SameBits(attachment.Position, Vector3.Zero))
        {
            mOut.Keyword("POSN").Vector(attachment.Position).EndLine();
        }
        if (!SameBits(attachment.Rotation, Vector3.Zero))
        {
            mOut.Keyword("ROTN").Vector(attachment.Rotation).EndLine();
        }
        WriteScale(attachment.Scale);
        if (!SameBits(attachment.Color, new Color(1, 1, 1, 1)))
        {
            mOut.Keyword("COLR").Colour(attachment.Color).EndLine();
        }
        if (attachment.Mirror)
        {
            mOut.Line("MIRR 1");
        }
        if (attachment.Legacy)
        {
            mLosses.Report("the legacy flag has no keyword", mOut.Place);
        }
        mOut.Line("}");
    }

    /// <summary>A "SCAL" line, unless the scale is the unit one; a zero component reads back as 1.</summary>
    private bool WriteScale(Vector3 scale)
    {
        if (SameBits(scale, Vector3.One))
        {
            return false;
        }
        if (scale.X == 0 || scale.Y == 0 || scale.Z == 0)
        {
            mLosses.Report("a scale of 0 on an axis reads back as 1", mOut.Place);
        }
        mOut.Keyword("SCAL").Vector(scale).EndLine();
        return true;
    }

    /// <summary>A "TRFM" line; a cell of 100,000 or more across reads back as the identity.</summary>
    private void WriteTransform(Matrix4x4 m)
    {
        if (!TransformFits(m))
        {
            mLosses.Report("a transform with a value of 100,000 or more across reads back as the identity", mOut.Place);
        }
        mOut.Keyword("TRFM").Matrix(m).EndLine();
    }

    // Defaults are told apart by their bits, so a -0 is written rather than taken for the default 0.
    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    private static bool SameBits(Color a, Color b) => SameBits(a.r, b.r) && SameBits(a.g, b.g) && SameBits(a.b, b.b) && SameBits(a.a, b.a);

    private static bool IsIdentity(Matrix4x4 m)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                if (!SameBits(m[r, c], r == c ? 1 : 0))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool TransformFits(Matrix4x4 m)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                if (!(Math.Abs(m[r, c]) < CostumeTextLoader.TransformLimit))
                {
                    return false;
                }
            }
        }
        return true;
    }
}

/// <summary>Values of several numbers on one line.</summary>
internal static class CostumeTextOutputValues
{
    public static CostumeTextOutput Vector(this CostumeTextOutput output, Vector3 v) => output.Float(v.X).Float(v.Y).Float(v.Z);

    public static CostumeTextOutput Vector(this CostumeTextOutput output, Vector2 v) => output.Float(v.X).Float(v.Y);

    public static CostumeTextOutput Colour(this CostumeTextOutput output, Color c) => output.Float(c.r).Float(c.g).Float(c.b).Float(c.a);

    /// <summary>The four rows, each m(R,0) to m(R,3): the translation comes last but one.</summary>
    public static CostumeTextOutput Matrix(this CostumeTextOutput output, Matrix4x4 m)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                output.Float(m[r, c]);
            }
        }
        return output;
    }
}
