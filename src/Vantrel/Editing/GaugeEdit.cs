using Vantrel.Model;

namespace Vantrel.Editing;

/// <summary>
/// A new foam gauge, in millimetres: the document's, which every piece without one of its own is cut from, or some
/// pieces' own. Each value before is kept, so reverting puts back exactly what the document held, none included.
/// </summary>
internal sealed class GaugeEdit : IDocumentEdit
{
    private readonly CostumeFileData? document;
    private readonly float? documentBefore;
    private readonly float? after;
    private readonly (PatternFileData Record, float? Before)[] pieces;

    private GaugeEdit(string name, CostumeFileData? document, IEnumerable<PatternFileData> records, float? after)
    {
        Name = name;
        this.document = document;
        documentBefore = document?.FoamGauge;
        this.after = after;
        pieces = records.Select(r => (r, r.FoamGauge)).ToArray();
    }

    /// <summary>The document's gauge set to <paramref name="mm"/>; the pieces' own gauges stay.</summary>
    public static GaugeEdit OfDocument(string name, CostumeFileData document, float? mm)
    {
        ArgumentNullException.ThrowIfNull(document);
        return new GaugeEdit(name, document, [], mm);
    }

    /// <summary>The pieces' own gauges set to <paramref name="mm"/>, null to have them follow the document's again.</summary>
    public static GaugeEdit OfPieces(string name, IEnumerable<PatternFileData> records, float? mm) => new(name, null, records, mm);

    public string Name { get; }

    /// <summary>Nothing built depends on a gauge: the labels and the measures read it as they are drawn.</summary>
    public bool BuildsItself => true;

    public void Apply()
    {
        if (document != null)
        {
            document.FoamGauge = after;
        }
        foreach (var (record, _) in pieces)
        {
            record.FoamGauge = after;
        }
    }

    public void Revert()
    {
        if (document != null)
        {
            document.FoamGauge = documentBefore;
        }
        foreach (var (record, before) in pieces)
        {
            record.FoamGauge = before;
        }
    }
}
