using System.Globalization;
using UglyToad.PdfPig;
using UglyToad.PdfPig.Content;
using Vantrel.Workspace;

namespace Vantrel.Tests.Export;

/// <summary>What a printed PDF shows, in millimetres from each page's top-left corner.</summary>
internal static class PdfReading
{
    public const double PointsPerMillimetre = 72 / 25.4;

    public static (double X, double Y) CentreMm(Word word, Page page) =>
        (word.BoundingBox.Centroid.X / PointsPerMillimetre, (page.Height - word.BoundingBox.Centroid.Y) / PointsPerMillimetre);

    /// <summary>The words inside the printable areas (the margins hold only the label and the check line's caption), as numbers.</summary>
    public static List<int> PrintedNumbers(PdfDocument pdf, PrintSettings settings)
    {
        var numbers = new List<int>();
        foreach (var page in pdf.GetPages())
        {
            foreach (var word in page.GetWords())
            {
                var (x, y) = CentreMm(word, page);
                if (x > settings.HorizontalMargin && x < settings.Width - settings.HorizontalMargin
                    && y > settings.VerticalMargin && y < settings.Height - settings.VerticalMargin)
                {
                    Assert.True(int.TryParse(word.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int n), $"\"{word.Text}\" on page {page.Number} is not an edge number");
                    numbers.Add(n);
                }
            }
        }
        return numbers;
    }
}
