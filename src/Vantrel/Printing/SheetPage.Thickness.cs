using Vantrel.Geometry;

namespace Vantrel.Printing;

internal sealed partial class SheetPage
{
    /// <summary>With a thickness and its guides asked for, where each seam's bevel meets the other face, or comes in to the outline where the cut runs beyond it: thin dashed lines.</summary>
    public List<PaperSegment> BevelGuides { get; } = new();

    /// <summary>With a thickness, the edges of the V-grooves cut into this face: a valley fold's on the front, a mountain fold's on the back.</summary>
    public List<PaperSegment> Grooves { get; } = new();

    /// <summary>On a sheet's front, the mountain folds' grooves its back carries, before they are mirrored; not drawn on the front.</summary>
    public List<PaperSegment> BackGrooves { get; } = new();

    /// <summary>For the back of a sheet, the number of the sheet it is the back of; 0 for a sheet's front or the map.</summary>
    public int BackOf { get; init; }
}
