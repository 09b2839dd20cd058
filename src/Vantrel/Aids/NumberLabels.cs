using System.Globalization;
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Foam;
using Vantrel.Printing;
using Vantrel.Workspace;

namespace Vantrel.Aids;

/// <summary>
/// The numbers the aids draw over the views: piece numbers in both views, edge numbers (with their seams' turns
/// when built for foam) and fold lines' turns in the pattern view, each where it is long enough on screen to read
/// and has room beside the labels placed before it. In the pattern view the piece and edge numbers and the fold
/// turns stand where the print puts them, when the print's placement can be had (<see cref="PrintedLabels"/>).
/// </summary>
internal static class NumberLabels
{
    public const float PieceNumberSize = 20;
    public const float EdgeNumberSize = 15;
    public const float FoldAngleSize = 13;

    /// <summary>Labels on the model stand this far off the surface, as the cut lines do.</summary>
    private const float ModelLift = 1;

    private static readonly Color32 PieceNumberText = new(20, 24, 30, 255);
    private static readonly Color32 PieceNumberBox = new(255, 255, 255, 215);
    internal static readonly Color32 EdgeNumberText = new(20, 60, 170, 255);
    private static readonly Color32 EdgeNumberBox = new(255, 255, 255, 200);
    internal static readonly Color32 FoldAngleText = new(120, 30, 120, 255);
    private static readonly Color32 FoldAngleBox = new(255, 255, 255, 190);

    /// <summary>
    /// Piece numbers in both views, edge numbers (with their seams' angles when built for foam) in the pattern view;
    /// built for foam, a piece cut from a gauge of its own reads it after its number: "4 · 6 mm".
    /// </summary>
    public static void DrawAll(CostumeWorkspace active, WorkspaceFacts facts, Camera? patternCamera, Camera? modelCamera, bool withAngles, PrintedLabels? printed = null)
    {
        var pieces = facts.Anchors(active);
        var gauges = withAngles ? OwnGauges(active) : [];
        if (patternCamera != null)
        {
            var space = new LabelSpace();
            if (printed?.For(active, facts.Numbering(active), patternCamera, EdgeNumberSize, withAngles) is { } placed)
            {
                DrawPrinted(patternCamera, space, placed.Marks, placed.Pixels, withPieces: true, gauges);
            }
            else
            {
                foreach (var anchor in pieces)
                {
                    if (ViewSight.InView(patternCamera, anchor.FlatPoint, 40))
                    {
                        Place(patternCamera, space, PieceLabel(PieceText(anchor.Number, gauges), anchor.FlatPoint));
                    }
                }
                DrawEdgeNumbers(active, facts, patternCamera, space, withAngles);
                if (withAngles)
                {
                    DrawFoldAngles(active, facts, patternCamera, space);
                }
            }
        }
        if (modelCamera != null)
        {
            // Nearest first, so that where numbers crowd the one in front is the one shown.
            var space = new LabelSpace();
            var from = modelCamera.transform.position;
            foreach (var (anchor, point) in pieces.Where(a => a.ModelPoint != null)
                .Select(a => (a, a.ModelPoint!.Value + a.ModelNormal * ModelLift))
                .OrderBy(p => Vector3.DistanceSquared(p.Item2, from)))
            {
                // Only where nothing lies between the camera and the point (the point's own surface lies just behind it).
                if (ViewSight.Sees(modelCamera, point))
                {
                    Place(modelCamera, space, PieceLabel(PieceText(anchor.Number, gauges), point));
                }
            }
        }
    }

    /// <summary>
    /// Each numbered side carries its number just inside its piece, when the side is long enough on screen to
    /// read it; <paramref name="withAngles"/> adds the seam's turn: "17 · 90° ∧".
    /// </summary>
    public static void DrawEdgeNumbers(CostumeWorkspace active, WorkspaceFacts facts, Camera camera, LabelSpace space, bool withAngles)
    {
        foreach (var side in facts.Joints(active).Marks)
        {
            if (!ViewSight.InView(camera, side.PaperMidpoint, 20) || SeamPixels(camera, side) < EdgeNumberSize * 1.5f)
            {
                continue;
            }
            var piece = active.Patterns[side.Piece];
            var inward = side.PaperMidpoint + Inward(piece, side);
            int number = facts.Joints(active).NumberOf(side) ?? 0;
            var text = number.ToString();
            float push = EdgeNumberSize * 0.9f;
            if (withAngles && facts.Angles(active).OfSeam(number) is { } turn)
            {
                text = $"{number} · {turn.Text}";
                push = Clearance(text, EdgeNumberSize, piece.Layout?.FlatDirectionToWorld(new Vector3(side.Inward, 0)) ?? new Vector3(side.Inward, 0));
            }
            var label = new Label(text, side.PaperMidpoint, EdgeNumberSize, EdgeNumberText)
            {
                background = EdgeNumberBox,
                pushTowards = inward,
                pushPixels = push,
            };
            if (withAngles)
            {
                PlaceAlong(camera, space, label, side.PaperStart, side.PaperEnd);
            }
            else
            {
                Place(camera, space, label);
            }
        }
    }

    /// <summary>The edge numbers alone, where the print puts them when it can say, else beside each side's middle.</summary>
    public static void DrawEdgeNumbers(CostumeWorkspace active, WorkspaceFacts facts, Camera camera, PrintedLabels? printed)
    {
        if (printed?.For(active, facts.Numbering(active), camera, EdgeNumberSize, foam: false) is { } placed)
        {
            DrawPrinted(camera, new LabelSpace(), placed.Marks, placed.Pixels, withPieces: false, []);
            return;
        }
        DrawEdgeNumbers(active, facts, camera, new LabelSpace(), withAngles: false);
    }

    /// <summary>
    /// The print's numbers and fold turns over the pattern view, each on its white box, <paramref name="pixels"/>
    /// the edge numbers' size on screen: the placement keeps them apart, and the space only drops those that a
    /// view zoomed out too far crowds together.
    /// </summary>
    private static void DrawPrinted(Camera camera, LabelSpace space, LayoutMarks marks, float pixels, bool withPieces, Dictionary<int, string> gauges)
    {
        var numbers = marks.Numbers;
        if (withPieces)
        {
            float pieceRatio = PrintNumbers.PieceNumberSize / PrintNumbers.NumberSize;
            foreach (var mark in numbers.PieceNumbers)
            {
                var r = new Vector2(mark.Radius);
                var at = PrintedLabels.ToWorld(mark.Centre);
                // The print's mark is the piece's number as its layout gives it.
                string text = int.TryParse(mark.Text.Text, CultureInfo.InvariantCulture, out int number) ? PieceText(number, gauges) : mark.Text.Text;
                if (ViewSight.InView(camera, at, 40) && ScreenBox(camera, mark.Centre - r, mark.Centre + r) is var (min, max)
                    && Grown(camera, at, text, mark.Text.Text, pixels * pieceRatio, min, max) is var (from, to) && space.TryTake(from, to))
                {
                    Labels.Draw(camera, new Label(text, at, pixels * pieceRatio, PieceNumberText) { background = PieceNumberBox });
                }
            }
        }
        DrawBoxed(camera, space, numbers.EdgeNumbers, pixels, EdgeNumberText, EdgeNumberBox);
        DrawBoxed(camera, space, marks.FoldAngles.Marks, pixels, FoldAngleText, FoldAngleBox);
    }

    private static void DrawBoxed(Camera camera, LabelSpace space, IReadOnlyList<(Vector2 Centre, PageText Text)> texts, float pixels, Color32 colour, Color32 box)
    {
        foreach (var (centre, text) in texts)
        {
            var at = PrintedLabels.ToWorld(centre);
            if (ViewSight.InView(camera, at, 20) && ScreenBox(camera, text.Backing.Min, text.Backing.Max) is var (min, max) && space.TryTake(min, max))
            {
                Labels.Draw(camera, new Label(text.Text, at, pixels, colour) { background = box });
            }
        }
    }

    /// <summary>
    /// The screen box of a piece's number mark, grown to the text drawn there when that is longer than the print's own
    /// number: a piece's number with its gauge reaches past the number's circle.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Grown(Camera camera, Vector3 at, string text, string printed, float size, Vector2 min, Vector2 max)
    {
        if (text.Length <= printed.Length)
        {
            return (min, max);
        }
        var p = camera.WorldToScreenPoint(at);
        var centre = new Vector2(p.X, p.Y);
        var half = LabelSpace.HalfBox(text, size);
        return (Vector2.Min(min, centre - half), Vector2.Max(max, centre + half));
    }

    /// <summary>The screen box of a box of the print plane, or null when a corner does not project.</summary>
    private static (Vector2 Min, Vector2 Max)? ScreenBox(Camera camera, Vector2 min, Vector2 max)
    {
        var a = camera.WorldToScreenPoint(PrintedLabels.ToWorld(min));
        var b = camera.WorldToScreenPoint(PrintedLabels.ToWorld(max));
        if (!(a.Z > 0) || !(b.Z > 0))
        {
            return null;
        }
        var (p, q) = (new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        return (Vector2.Min(p, q), Vector2.Max(p, q));
    }

    /// <summary>
    /// Without the print's font, every fold line carries its turn in the middle of its middle fold, where it is
    /// long enough on screen to read.
    /// </summary>
    private static void DrawFoldAngles(CostumeWorkspace active, WorkspaceFacts facts, Camera camera, LabelSpace space)
    {
        foreach (var line in facts.Angles(active).FoldLines)
        {
            var fold = line.Middle;
            if (line.Turn is not { } turn || active.Patterns[line.Piece].Layout is not { } layout ||
                fold.Triangle < 0 || fold.Triangle >= layout.TriangleCount)
            {
                continue;
            }
            var flat = layout.FlatCorners;
            int t = fold.Triangle, k = fold.Side;
            var start = layout.FlatToWorld(new Vector2(flat[3 * t + k].X, flat[3 * t + k].Y));
            var end = layout.FlatToWorld(new Vector2(flat[3 * t + (k + 1) % 3].X, flat[3 * t + (k + 1) % 3].Y));
            var middle = (start + end) / 2;
            if (!ViewSight.InView(camera, middle, 20) || ScreenLength(camera, start, end) < FoldAngleSize * 3)
            {
                continue;
            }
            PlaceAlong(camera, space, new Label(turn.Text, middle, FoldAngleSize, FoldAngleText) { background = FoldAngleBox }, start, end);
        }
    }

    /// <summary>How long the side's stretch of seam looks on screen, from the scale at the side itself.</summary>
    private static float SeamPixels(Camera camera, JointSide side)
    {
        var a = camera.WorldToScreenPoint(side.PaperStart);
        var b = camera.WorldToScreenPoint(side.PaperEnd);
        float paper = Vector3.Distance(side.PaperStart, side.PaperEnd);
        if (!(a.Z > 0) || !(b.Z > 0) || !(paper > 0))
        {
            return 0;
        }
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) * side.SeamLength / paper;
    }

    private static Label PieceLabel(string text, Vector3 at) =>
        new(text, at, PieceNumberSize, PieceNumberText) { background = PieceNumberBox };

    /// <summary>"4", or "4 · 6 mm" for a piece cut from a gauge of its own.</summary>
    private static string PieceText(int number, Dictionary<int, string> gauges) =>
        gauges.TryGetValue(number, out var gauge) ? $"{number} · {gauge}" : number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The gauges the workspace's pieces have of their own, by piece number.</summary>
    private static Dictionary<int, string> OwnGauges(CostumeWorkspace active)
    {
        var gauges = new Dictionary<int, string>();
        for (int i = 0; i < active.Patterns.Count; i++)
        {
            var piece = active.Patterns[i];
            if (piece.sourceRecord?.FoamGauge is { } mm && FoamGauge.Problem(mm) == null)
            {
                gauges[piece.Layout?.Number ?? i + 1] = FoamGauge.GaugeText(mm);
            }
        }
        return gauges;
    }

    private static void Place(Camera camera, LabelSpace space, Label label)
    {
        if (space.TryPlace(camera, label))
        {
            Labels.Draw(camera, label);
        }
    }

    private static Vector3 Inward(Pattern piece, JointSide side)
    {
        var direction = new Vector3(side.Inward, 0);
        return piece.Layout?.FlatDirectionToWorld(direction) ?? direction;
    }

    /// <summary>The longer labels of foam mode go in the middle of their line, or a third of the way along either end where that is taken.</summary>
    private static void PlaceAlong(Camera camera, LabelSpace space, Label label, Vector3 start, Vector3 end)
    {
        var shift = label.pushTowards - label.position;
        foreach (float along in (ReadOnlySpan<float>)[0.5f, 1 / 3f, 2 / 3f])
        {
            label.position = Vector3.Lerp(start, end, along);
            label.pushTowards = label.position + shift;
            if (space.TryPlace(camera, label))
            {
                Labels.Draw(camera, label);
                return;
            }
        }
    }

    private static float ScreenLength(Camera camera, Vector3 a, Vector3 b)
    {
        var p = camera.WorldToScreenPoint(a);
        var q = camera.WorldToScreenPoint(b);
        return p.Z > 0 && q.Z > 0 ? Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(q.X, q.Y)) : 0;
    }

    /// <summary>
    /// How far (in pixels) a label's centre stands off its edge so that its whole box clears it: half the box
    /// across the edge, plus a gap. The pattern view shows world x to the right and y downwards.
    /// </summary>
    private static float Clearance(string text, float size, Vector3 inwardInWorld)
    {
        var across = new Vector2(inwardInWorld.X, inwardInWorld.Y);
        across = across.LengthSquared() > 1e-12f ? Vector2.Normalize(across) : Vector2.UnitY;
        var half = LabelSpace.HalfBox(text, size);
        return MathF.Abs(across.X) * half.X + MathF.Abs(across.Y) * half.Y + 2;
    }
}
