using System.Numerics;
using Vantrel.Tests.Writers;
using static Vantrel.Tests.Writers.CostumeTextBuilder;

namespace Vantrel.Tests.CostumeText;

public class WholeDocumentTests
{
    /// <summary>A small document that touches most keywords, with blocks split over several pieces.</summary>
    private static CostumeTextBuilder Sample()
    {
        var png = TinyPng.Encode(2, 2, (x, y) => ((byte)(x * 255), (byte)(y * 255), 7, 255));
        Vector3[] corners = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0), new(2, 1, 0), new(1, 2, 0)];
        return new CostumeTextBuilder()
            .Lines("VERS 9", "DESC \"two triangles\"", "AUTH \"Ann\"", "SOCM \"twitter\" \"@ann\"", "STLT 2.5")
            .Workspace("front", w => w
                .Lines("PGSZ \"A4\"", "PGDM 210 297", "MARG 5 6 7 8", "WKST 1", "WKET 170", "TXSZ 8", "LNSZ 0.5")
                .Lines("MSNM \"body\"", "UMNM \"body flat\"", "UPNM \"piece\"")
                .Block("MTRL", m => m.Lines("NAME \"skin\"", "COLR 1 0.5 0.25").Base64(png, 3))
                .Block("MESH", m => m
                    .Lines("MSNM \"body\"", "SCAL 1 1 1")
                    .Line("VSIZ 6").Base64(Vectors(corners), 2)
                    .Line("NSIZ 6").Base64(Vectors(Enumerable.Repeat(Vector3.UnitZ, 6).ToArray()))
                    .Line("TSIZ 6").Base64(Floats(0, 0, 1, 0, 0, 1, 1, 1, 0, 1, 1, 0))
                    .Line("MSIZ 2").Base64(Ints(0, 0)))
                .Block("UFLD", u => u
                    .Lines("UMNM \"body flat\"", "PRNT \"body\"", "DESC \"flat\"", "WELD 2 0 3")
                    .Line("VSIZ 6").Base64(Floats(0, 0, 1, 0, 0, 1, 1, 1, 2, 1, 1, 2), 4)
                    .Lines(Enumerable.Range(0, 6).Select(i => Edge(i / 3, angle: i == 2 ? -1 : 0.5f, unique: i, welded: i % 2)).ToArray()))
                .Block("PTRN", p => p.Lines("UPNM \"piece\"", "PRNT \"body flat\"", "MOVE 10 20 0", "ISIZ 2", "TIND 0 1")))
            .Block("ATCH", a => a.Lines("WKNM \"front\"", "POSN 1 2 3", "ATPT \"head\" 0"));
    }

    [Fact]
    public void Line_ends_and_blank_lines_do_not_change_the_document()
    {
        string unix = Sample().Build("\n");
        string expected = DocumentText.Describe(Costume.Load(unix));

        Assert.Equal(expected, DocumentText.Describe(Costume.Load(Sample().Build("\r\n"))));
        Assert.Equal(expected, DocumentText.Describe(Costume.Load(Sample().Build("\r"))));
        var mixed = string.Concat(unix.Split('\n').Select((line, i) => line + (i % 3) switch { 0 => "\r\n\n", 1 => "\r", _ => "\n\r\n" }));
        Assert.Equal(expected, DocumentText.Describe(Costume.Load(mixed)));
    }

    [Fact]
    public void A_damaged_file_fails_only_with_the_format_error()
    {
        string text = Sample().Build();
        string[] lines = text.Split('\n');
        var random = new Random(7);
        for (int round = 0; round < 3000; round++)
        {
            var damaged = new List<string>(lines);
            for (int change = 0; change < 1 + round % 3; change++)
            {
                int at = random.Next(damaged.Count);
                string line = damaged[at];
                int column = line.Length == 0 ? 0 : random.Next(line.Length);
                damaged[at] = random.Next(6) switch
                {
                    0 => line.Remove(column, Math.Min(1, line.Length - column)),
                    1 => line.Insert(column, "{}\" -9e99 ,\t"[random.Next(11)].ToString()),
                    2 => line[..column],
                    3 => damaged[random.Next(damaged.Count)],
                    4 => random.Next(2) == 0 ? "{" : "}",
                    _ => line.Insert(column, " " + random.Next(-5, 2000000000)),
                };
            }
            try
            {
                Costume.Load(string.Join("\n", damaged));
            }
            catch (Vantrel.CostumeText.CostumeTextFormatException error)
            {
                Assert.True(error.LineNumber > 0, error.Message);
            }
        }
    }

    [Fact]
    public void A_file_read_twice_gives_the_same_document()
    {
        string text = Sample().Build();

        var first = Costume.Load(text);
        var second = Costume.Load(text);

        Assert.Equal(DocumentText.Describe(first), DocumentText.Describe(second));
        Assert.Equal(2, first.UnfoldMeshData[0].Polys.Count);
        Assert.Equal(new Vantrel.Engine.Color32(255, 0, 7, 255), first.WorkspaceData[0].Materials[0].Texture!.GetPixel32(1, 0));
        Assert.Equal("@ann", first.Creator.Twitter);
        Assert.Equal(new Vector3(1, 2, 3), first.AttachmentData[0].Position);
    }
}
