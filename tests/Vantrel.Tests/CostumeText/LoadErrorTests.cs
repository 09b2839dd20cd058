using Vantrel.CostumeText;

namespace Vantrel.Tests.CostumeText;

public class LoadErrorTests
{
    private const string Ws = "WKSP\n{\nWKNM \"w\"\n";         // lines 1 to 3
    private const string Mesh = Ws + "MESH\n{\n";              // lines 4 and 5

    [Theory]
    // line shapes
    [InlineData("VERS 1\n \t \n", "line 2: the line holds only spaces and tabs")]
    [InlineData("VER 1\n", "line 1 (VER): expected a four-character keyword, found \"VER\"")]
    [InlineData("}\n", "line 1 (}): no block is open")]
    [InlineData("NAME x\n", "line 1 (NAME): this keyword stands only inside a block")]
    // numbers
    [InlineData(Mesh + "VERT 1 2\n", "line 6 (VERT): expected 3 numbers, found 2")]
    [InlineData(Mesh + "VERT 1,5 2 3\n", "line 6 (VERT): operand 1 \"1,5\" is not a number")]
    [InlineData("STLT NaN\n", "line 1 (STLT): operand 1 \"NaN\" is not a number")]
    [InlineData("STLT Infinity\n", "line 1 (STLT): operand 1 \"Infinity\" is not a number")]
    [InlineData(Ws + "WKST 256\n", "line 4 (WKST): operand 1 \"256\" is not a byte (0 to 255)")]
    [InlineData("VERS 2147483648\n", "line 1 (VERS): operand 1 \"2147483648\" is not a 32-bit integer")]
    [InlineData("VERS 6\n" + Ws + "UFLD\n{\nEDGE 0 0 0 0 5 0.5 1 0 7 9\n", "line 7 (EDGE): expected 11 numbers, found 10")]
    [InlineData(Ws + "MARG 1 2 3\n", "line 4 (MARG): expected 4 numbers, found 3")]
    // records
    [InlineData("MARG 1 2 3 4\n", "line 1 (MARG): needs a workspace (\"WKSP\") before it")]
    [InlineData("POSN 1 2 3\n", "line 1 (POSN): needs an attachment (\"ATCH\") before it")]
    [InlineData("TSIZ 3\n", "line 1 (TSIZ): needs a mesh (\"MESH\") before it")]
    [InlineData(Ws + "UFLD\n{\nPOLY\n{\nUFLD\nVSIZ 0\n", "line 9 (VSIZ): needs a polygon (\"POLY\") in the last unfold mesh before it")]
    [InlineData(Mesh + "AUTH \"x\"\n", "line 6 (AUTH): an author stands only in the document, a workspace or an unfold mesh")]
    [InlineData(Mesh + "SOCM \"youtube\" \"yt\"\n", "line 6 (SOCM): a social link stands only in the document, a workspace or an unfold mesh")]
    [InlineData("DESC \"half\n", "line 1 (DESC): expected text between two double quotes")]
    // arrays
    [InlineData(Mesh + "VSIZ -1\n", "line 6 (VSIZ): count -1 is negative")]
    [InlineData(Mesh + "VSIZ 100000000\n", "line 6 (VSIZ): 100000000 entries of 12 bytes cannot fit in a file of 38 characters")]
    [InlineData(Ws + "PTRN\n{\nISIZ 2000000000\n", "line 6 (ISIZ): 2000000000 entries of 4 bytes cannot fit in a file of 39 characters")]
    [InlineData(Mesh + "VSIZ 2\nBS64 0 1 AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA\n", "line 7 (BS64): the block holds 3 entries but its list was sized for 2")]
    [InlineData(Mesh + "BS64 0 1 A*==\n", "line 6 (BS64): Base64 text \"A*==\" is not valid")]
    [InlineData(Mesh + "BS64 0 1\n", "line 6 (BS64): expected a piece number, a piece count and Base64 text, found no text")]
    [InlineData("BS64 0 1 AAAA\n", "line 1 (BS64): this keyword stands only inside a block")]
    [InlineData(Ws + "NSIZ 0\nBS64 0 1 AAAAAAAAAAAAAAAA\n", "line 5 (BS64): needs a mesh (\"MESH\") before it")]
    public void A_damaged_line_is_named_in_the_error(string text, string message)
    {
        var error = Costume.Fails(text);

        Assert.Equal(message, error.Message);
        Assert.IsAssignableFrom<FormatException>(error);
    }

    [Fact]
    public void Line_numbers_count_every_kind_of_line_end()
    {
        var error = Costume.Fails("VERS 1\r\n\r\nCKSM\rCKSM\n\nVERT 1 2 3\n");

        Assert.Equal((6, "VERT"), (error.LineNumber, error.Keyword));
    }

    [Fact]
    public void Deeply_nested_blocks_are_refused()
    {
        var error = Costume.Fails(string.Concat(Enumerable.Repeat("WKSP\n{\n", 1001)));

        Assert.Equal((2002, "{"), (error.LineNumber, error.Keyword));
    }
}
