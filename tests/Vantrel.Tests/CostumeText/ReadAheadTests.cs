using Vantrel.CostumeText;
using Vantrel.Model;
using Vantrel.Tests.Inspection;

namespace Vantrel.Tests.CostumeText;

/// <summary>
/// A large text has its edge lines and Base64 pieces read ahead on other cores. Cut into tiny segments, small
/// documents take that path too: each must load to exactly what a line-by-line read gives, or fail with the
/// same error at the same line.
/// </summary>
public class ReadAheadTests
{
    // One line per segment, a few lines, and segments that end inside runs of edge lines.
    private static readonly int[] SegmentLengths = [1, 7, 40, 150];

    private const string Header = "VERS 9\nWKSP\n{\nWKNM \"w\"\nMESH\n{\nMSNM \"m\"\nVSIZ 6\nBS64 0 1 AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA\n}\n";

    private static string Edges(int count, int numbers = 11, int firstTriangle = 0)
    {
        var lines = new System.Text.StringBuilder();
        for (int i = 0; i < count; i++)
        {
            int t = firstTriangle + i / 3;
            string line = $"EDGE {t} 1 0.25 -1.5e-3 2 {(i % 4 == 0 ? "-1" : "0.5")} 1 0 {i + 7} {i} 1";
            lines.Append(string.Join(' ', line.Split(' ')[..(numbers + 1)])).Append('\n');
        }
        return lines.ToString();
    }

    public static TheoryData<string, string> Documents => new()
    {
        { "unfold mesh edges", Header + "UFLD\n{\nPRNT \"m\"\nVSIZ 6\nBS64 0 2 AAAAAAAAAAAAAAAAAAAAAAAA\nBS64 1 2 AAAAAAAAAAAAAAAAAAAAAAAA\n" + Edges(6) + "}\n}\n" },
        { "polygon edges", Header + "UFLD\n{\nPRNT \"m\"\nPOLY\n{\n" + Edges(3) + "}\nPOLY\n{\n" + Edges(3, firstTriangle: 1) + "}\n}\n}\n" },
        { "edges where no block keeps them", "VERS 9\nWKSP\n{\n" + Edges(4) + "}\n" + "ATCH\n{\n" + Edges(2) + "}\n" },
        { "CRLF, lone CR, blanks, comments", Header.Replace("\n", "\r\n") + "UFLD\r\n{\r\n  EDGE 0 1 0 0 0 0 0 0 0 0 0\r\r\n\tEDGE 0 1 0 0 0 0 0 0 0 1 1\n// note\nEDGE 0 1 0 0 0 0 0 0 0 2 0\r}\n}" },
        { "eleven numbers before welds", "VERS 5\nWKSP\n{\nUFLD\n{\n" + Edges(5) + Edges(4, numbers: 10) + Edges(2) + "}\n}\n" },
        { "version changes between edge lines", "VERS 5\nWKSP\n{\nUFLD\n{\n" + Edges(4) + "VERS 6\n" + Edges(4) + "}\n}\n" },
        { "keywords that only start with EDGE", "VERS 9\nWKSP\n{\nUFLD\n{\nEDGEWISE 0 1 0 0 0 0 0 0 0 0 0\nEDGE 0 1 0 0 0 0 0 0 0 0 0\nEDGX 1\n}\n}\n" },
        { "edge lines of a second workspace", "VERS 9\nWKSP\n{\nUFLD\n{\n" + Edges(3) + "}\n}\n" + "WKSP\n{\nUFLD\n{\nPRNT \"m\"\n" + Edges(2) + "}\n}\n" },
        { "last line without a line end", "VERS 9\nWKSP\n{\nUFLD\n{\n" + Edges(3) + "EDGE 1 1 0 0 0 0 0 0 0 0 0" },
        { "a block opened under an edge line", "VERS 9\nWKSP\n{\nUFLD\n{\n" + Edges(2) + "{\n" + Edges(2) + "}\n}\n}\n" },
    };

    private const string MeshBlock = "VERS 9\nWKSP\n{\nMESH\n{\nVSIZ 4\n";

    public static TheoryData<string, string> Base64Documents => new()
    {
        { "a block over many segments", MeshBlock + "BS64 0 4 AAAAAAAAAAAA\nBS64 1 4 AACAPwAAAEAA\nBS64 2 4 AEBAAACAQAAA\nBS64 3 4 oEAAAMBA\n}\n}\n" },
        { "two blocks filling one list", MeshBlock + "BS64 0 2 AACAPwAAAEAAAEBA\nBS64 1 2 AACAQAAAoEAAAMBA\nBS64 0 1 AADgQAAAAEEAABBB\n}\n}\n" },
        { "pieces out of order", MeshBlock + "BS64 0 3 AAAAAAAA\nBS64 2 3 AACAPwAA\nBS64 1 3 AEBA\n}\n}\n" },
        { "pieces that disagree on their count", MeshBlock + "BS64 0 3 AAAAAAAA\nBS64 1 2 AACAPwAA\nBS64 2 3 AEBA\n}\n}\n" },
        { "pieces apart", MeshBlock + "BS64 0 2 AAAAAAAA\n// between\nBS64 1 2 AACAPwAA\n}\n}\n" },
        { "a block after an unfinished one", MeshBlock + "BS64 0 3 AAAAAAAA\nBS64 0 2 AACAPwAA\nBS64 1 2 AEBA\n}\n}\n" },
        { "a block never finished", MeshBlock + "BS64 0 3 AAAAAAAA\nBS64 1 3 AACAPwAA\n}\n}\n" },
    };

    public static TheoryData<string, string> DamagedDocuments => new()
    {
        { "ten numbers where welds are written", "VERS 6\nWKSP\n{\nUFLD\n{\n" + Edges(7) + Edges(1, numbers: 10) + Edges(3) + "}\n}\n" },
        { "a number with a decimal comma", "VERS 9\nWKSP\n{\nUFLD\n{\n" + Edges(5) + "EDGE 0 1 1,5 0 0 0 0 0 0 0 0\n" + Edges(5) + "}\n}\n" },
        { "an edge line outside every block", Edges(3) + "VERS 9\n" },
        { "a material image split over pieces that does not decode", "VERS 9\nWKSP\n{\nMTRL\n{\nBS64 0 3 iVBO\nBS64 1 3 Rw0K\nBS64 2 3 Gg==\n}\n}\n" },
        { "an earlier damaged line", "VERS 9\nWKSP\n{\nPGDM 1 x\nUFLD\n{\n" + Edges(9) + "EDGE 0\n}\n}\n" },
        { "a later damaged line", "VERS 9\nWKSP\n{\nUFLD\n{\n" + Edges(9) + "EDGE 0 1\n" + Edges(9) + "}\n}\n" },
        { "a damaged Base64 piece", Header + "UFLD\n{\nVSIZ 3\nBS64 0 2 AAAAAAAAAAAA\nBS64 1 2 AA*A\n" + Edges(3) + "}\n}\n" },
        { "padding inside a block's last piece", MeshBlock + "BS64 0 2 AAAAAAAA\nBS64 1 2 AA==AAAA\n}\n}\n" },
        { "a block larger than its list", MeshBlock.Replace("VSIZ 4", "VSIZ 1") + "BS64 0 3 AAAAAAAAAAAA\nBS64 1 3 AAAAAAAAAAAA\nBS64 2 3 AAAAAAAAAAAAAAAA\n}\n}\n" },
        { "a block closed too often", "VERS 9\nWKSP\n{\nUFLD\n{\n" + Edges(3) + "}\n}\n}\n" + Edges(3) },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    [MemberData(nameof(Base64Documents))]
    public void A_document_read_ahead_loads_to_what_a_line_by_line_read_gives(string name, string text)
    {
        var expected = Load(text, segmentLength: 0);
        string expectedDump = DocumentDumpTests.DumpText(expected);
        foreach (int length in SegmentLengths)
        {
            var document = Load(text, length);
            Assert.True(expectedDump == DocumentDumpTests.DumpText(document), $"{name}, segments of {length}");
            AssertParentsLinked(document.RootChunk!);
        }
    }

    [Theory]
    [MemberData(nameof(DamagedDocuments))]
    public void A_damaged_document_read_ahead_fails_where_a_line_by_line_read_fails(string name, string text)
    {
        string expected = Assert.Throws<CostumeTextFormatException>(() => Load(text, segmentLength: 0)).Message;
        foreach (int length in SegmentLengths)
        {
            var error = Assert.Throws<CostumeTextFormatException>(() => Load(text, length));
            Assert.True(expected == error.Message, $"{name}, segments of {length}: {error.Message} instead of {expected}");
        }
    }

    [Fact]
    public void Edges_read_ahead_keep_the_welds_only_where_the_version_has_them()
    {
        var document = Load("VERS 5\nWKSP\n{\nUFLD\n{\n" + Edges(3) + "VERS 6\n" + Edges(3) + "}\n}\n", segmentLength: 1);
        Assert.Equal([0, 0, 0, 1, 1, 1], document.UnfoldMeshData[0].Edges.Select(e => e.IsWelded));
    }

    private static CostumeFileData Load(string text, int segmentLength)
    {
        var document = new CostumeFileData();
        new CostumeTextLoader(text, document, segmentLength).Load();
        return document;
    }

    private static void AssertParentsLinked(NestedChunk root)
    {
        var open = new Stack<NestedChunk>([root]);
        while (open.Count > 0)
        {
            var parent = open.Pop();
            foreach (var chunk in parent.SubChunks)
            {
                Assert.Same(parent, chunk.Parent);
                if (chunk is NestedChunk nested)
                {
                    open.Push(nested);
                }
            }
        }
    }
}
