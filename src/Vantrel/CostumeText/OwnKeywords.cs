namespace Vantrel.CostumeText;

/// <summary>
/// Keywords of our own, for what the costume text format has no keyword for. Each begins with "X", which no
/// keyword of the format does; each is written only when its value is set, and a reader that does not know
/// them passes over them as over any unknown keyword. docs/costume-text-keywords.md describes them.
/// </summary>
internal static class OwnKeywords
{
    /// <summary>"XMAT id", in a polygon block: the polygon's material, where its mesh triangle's is not it.</summary>
    public const string PolygonMaterial = "XMAT";

    /// <summary>"XFAC id", in a polygon block: the number of the face the polygon was cut from.</summary>
    public const string PolygonFace = "XFAC";

    /// <summary>"XMOR" and 16 numbers row by row, in a mesh block: the mesh's own transform.</summary>
    public const string MeshOrientation = "XMOR";

    /// <summary>
    /// "XFOM mm", in a piece block: the thickness of the foam the piece is cut from, in millimetres; outside every
    /// block, the thickness of the pieces that have none of their own.
    /// </summary>
    public const string FoamGauge = "XFOM";
}
