using System.Numerics;
using Vantrel.Engine;
using Vantrel.Layout;
using Vantrel.Printing;
using Vantrel.Workspace;

namespace Vantrel.Aids;

/// <summary>
/// The pattern view's piece and edge numbers and fold turns where the print puts them: the print's own placement,
/// run on the workspace's layout with the texts as large on the paper as the view shows them, so every numbered
/// side carries its number beside its own edge and every fold its turn, clear of the others, as on the printed
/// sheet. Placed again only
/// when the view's zoom passes a step of a fifth or so, or another workspace is shown.
/// </summary>
internal sealed class PrintedLabels(Func<IPrintFont?> loadFont) : IDisposable
{
    /// <summary>Zoom steps per doubling of the text's size on the paper.</summary>
    private const float StepsPerDoubling = 4;

    private IPrintFont? font;
    private bool fontTried;
    private (CostumeWorkspace Workspace, bool Foam, int Step, int Gauges, bool Inner)? placedFor;
    private LayoutMarks? placed;

    /// <summary>Whether the foam's set-backs are measured from its inner face, the model being the wearer's side.</summary>
    public bool Inner { get; set; }

    /// <summary>
    /// The numbers and turns of the workspace placed for the camera's zoom, with the size (in pixels, one em)
    /// their texts take on the screen; null when the print's font cannot be had, and the labels fall back to the
    /// view's own.
    /// </summary>
    public (LayoutMarks Marks, float Pixels)? For(CostumeWorkspace workspace, EdgeNumbering numbering, Camera camera, float pixels, bool foam)
    {
        float perMm = PixelsPerMillimetre(camera);
        if (!(perMm > 0) || Font() is not { } printFont)
        {
            return null;
        }
        // The text scale that makes the printed size show at about the wanted pixels, taken to its step.
        float wanted = pixels / (PrintNumbers.NumberSize * perMm);
        int step = (int)MathF.Round(MathF.Log2(wanted) * StepsPerDoubling);
        float textScale = MathF.Pow(2, step / StepsPerDoubling);
        // A new gauge or face changes the foam's set-backs, so the marks are placed again.
        int gauges = foam ? GaugesOf(workspace) : 0;
        if (placed == null || placedFor != (workspace, foam, step, gauges, Inner))
        {
            placed = LayoutMarks.Of(workspace, numbering, printFont, foam, textScale, Inner);
            placedFor = (workspace, foam, step, gauges, Inner);
        }
        return (placed, PrintNumbers.NumberSize * textScale * perMm);
    }

    /// <summary>The document's gauge and the pieces' own, in one number that changes when any of them does.</summary>
    private static int GaugesOf(CostumeWorkspace workspace)
    {
        var hash = new HashCode();
        hash.Add(workspace.tempCostumeData?.FoamGauge);
        foreach (var piece in workspace.Patterns)
        {
            hash.Add(piece.sourceRecord?.FoamGauge);
        }
        return hash.ToHashCode();
    }

    /// <summary>How many pixels one millimetre of the paper takes in the middle of the view.</summary>
    public static float PixelsPerMillimetre(Camera camera)
    {
        var rect = camera.pixelRect;
        float height = camera.transform.position.Z;
        if (rect.height < 1 || !(height > 0) || !float.IsFinite(height))
        {
            return 0;
        }
        return rect.height / (2f * height * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
    }

    /// <summary>A point of the print plane (the layout's millimetres) in the world of the pattern view.</summary>
    public static Vector3 ToWorld(Vector2 layout) => PieceLayout.PaperToWorld(layout, 0);

    public void Dispose()
    {
        font?.Dispose();
        font = null;
    }

    private IPrintFont? Font()
    {
        if (!fontTried)
        {
            fontTried = true;
            try
            {
                font = loadFont();
            }
            catch (ExportException e)
            {
                Log.Warning($"the numbers are placed without the print's font: {e.Message}");
            }
        }
        return font;
    }
}
