namespace Vantrel.Export;

/// <summary>A sheet of paper, in millimetres; a standard paper carries its name.</summary>
public readonly record struct PaperSize(string? Name, float Width, float Height)
{
    /// <summary>How far a document's page may be from a standard paper and still mean it.</summary>
    public const float Tolerance = 1f;

    public static readonly PaperSize A3 = new("A3", 297f, 420f);
    public static readonly PaperSize A4 = new("A4", 210f, 297f);
    public static readonly PaperSize A5 = new("A5", 148f, 210f);
    public static readonly PaperSize Letter = new("Letter", 215.9f, 279.4f);
    public static readonly PaperSize Legal = new("Legal", 215.9f, 355.6f);
    public static readonly PaperSize Tabloid = new("Tabloid", 279.4f, 431.8f);

    public static IReadOnlyList<PaperSize> Standard { get; } = [A3, A4, A5, Letter, Legal, Tabloid];

    /// <summary>
    /// The paper a page of <paramref name="width"/> by <paramref name="height"/> is printed on: a standard paper
    /// when the page is within <see cref="Tolerance"/> of it (turned as the page is), at the standard's exact
    /// size, so print dialogs take it for that paper and do not scale it; otherwise the page's own size. Documents
    /// often store Letter as 216 × 279 mm.
    /// </summary>
    public static PaperSize For(float width, float height)
    {
        foreach (var paper in Standard)
        {
            if (Near(width, paper.Width) && Near(height, paper.Height))
            {
                return paper;
            }
            if (Near(width, paper.Height) && Near(height, paper.Width))
            {
                return new PaperSize(paper.Name, paper.Height, paper.Width);
            }
        }
        return new PaperSize(null, width, height);
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= Tolerance;
}
