using System.Globalization;
using UglyToad.PdfPig;
using UglyToad.PdfPig.Content;
using Vantrel.Export;
using Vantrel.Workspace;

namespace Vantrel.Tests.Export;

/// <summary>What a printed PDF shows, in millimetres from each page's top-left corner.</summary>
internal static class PdfReading
{
    public const double PointsPerMillimetre = 72 / 25.4;

    public static (double X, double Y) CentreMm(Word word, Page page) =>
        (word.BoundingBox.Centroid.X / PointsPerMillimetre, (page.Height - word.BoundingBox.Centroid.Y) / PointsPerMillimetre);

    /// <summary>The size a word is set in, in millimetres.</summary>
    public static double SizeMm(Word word) => word.Letters[0].PointSize / PointsPerMillimetre;

    /// <summary>Piece numbers are set larger than edge numbers; nothing else is printed inside the printable area.</summary>
    public static bool IsPieceNumber(Word word) => SizeMm(word) > (PrintJob.NumberSize + PrintJob.PieceNumberSize) / 2;

    /// <summary>The edge numbers: the smaller words inside the printable areas (the margins hold only the label, the check line's caption and the legend).</summary>
    public static List<int> PrintedNumbers(PdfDocument pdf, PrintSettings settings) =>
        NumbersInside(pdf, settings).Where(n => !IsPieceNumber(n.Word)).Select(n => n.Number).ToList();

    /// <summary>The piece numbers, with the page they are on and their centres.</summary>
    public static List<(int Number, int Page, (double X, double Y) Centre)> PieceNumbers(PdfDocument pdf, PrintSettings settings) =>
        NumbersInside(pdf, settings).Where(n => IsPieceNumber(n.Word)).Select(n => (n.Number, n.Page.Number, CentreMm(n.Word, n.Page))).ToList();

    private static IEnumerable<(int Number, Word Word, Page Page)> NumbersInside(PdfDocument pdf, PrintSettings settings)
    {
        foreach (var page in pdf.GetPages())
        {
            foreach (var word in page.GetWords())
            {
                var (x, y) = CentreMm(word, page);
                if (x > settings.HorizontalMargin && x < settings.Width - settings.HorizontalMargin
                    && y > settings.VerticalMargin && y < settings.Height - settings.VerticalMargin)
                {
                    Assert.True(int.TryParse(word.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int n), $"\"{word.Text}\" on page {page.Number} is not a number");
                    yield return (n, word, page);
                }
            }
        }
    }

    /// <summary>Each page's label, "sheet N of M, row R, column C", without the workspace's name.</summary>
    public static List<string> SheetLabels(PdfDocument pdf) =>
        pdf.GetPages().Select(p => p.Text).Select(t => t[t.IndexOf("sheet", StringComparison.Ordinal)..t.IndexOf(" · ", StringComparison.Ordinal)]).ToList();
}
