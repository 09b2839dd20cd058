using Vantrel.Foam;
using Vantrel.Printing;
using Vantrel.Unfolding;
using Vantrel.Workspace;
using static Vantrel.Desktop.OptionDefinition;

namespace Vantrel.Desktop;

/// <summary>
/// Every command of `vantrel` and its options, in one place: the parser, the help and the usage lines are made from
/// these, and each command reads its values by the names given here.
/// </summary>
internal static class CommandDefinitions
{
    private static readonly OptionDefinition Workspace = Value("--workspace", "NAME", "the workspace to work on; the first when not given");

    private static readonly OptionDefinition FitHeight = Value("--fit-height", "MM", "scales the model to this height in millimetres, above 0; the document's own scale when not given");

    private static readonly OptionDefinition FitWidth = Value("--fit-width", "MM", "scales the model to this width in millimetres, above 0; the document's own scale when not given");

    private static readonly OptionDefinition Foam = Switch("--foam", "builds for foam, as the \"Foam\" check box does: no glue tabs");

    private static readonly OptionDefinition Thickness = Value("--thickness", "MM",
        $"the foam's thickness in millimetres, from {FoamGauge.Thinnest:0.#} to {FoamGauge.Thickest:0}, for pieces the document gives none; thickness is left out when not given") with
    { Needs = "a thickness in millimetres, such as 6" };

    private static readonly OptionDefinition Surface = Value("--surface", "outer|inner",
        "with --thickness: the model is the costume's outside (outer) or the wearer's side, such as a head scan (inner); outer when not given");

    public static readonly CommandDefinition Viewer = new("", "usage: vantrel [FILE [--scale PCT]]",
        "opens the viewer window, with FILE loaded when given",
        [Value("--scale", "PCT", $"builds FILE at this scale in percent, from {DocumentScale.SmallestPercent:0} to {DocumentScale.LargestPercent:0}; the document's own scale when not given") with { Needs = "a percentage, such as 120" }])
    {
        NeedsFile = false,
        OneFile = "the viewer opens one FILE at most",
    };

    public static readonly CommandDefinition Dump = new("dump", "usage: vantrel dump [--json] [--built] FILE",
        "writes what was read from FILE, as JSON or as a short summary",
        [
            Switch("--json", "writes JSON instead of the summary (off when not given)"),
            Switch("--built", "adds what the builder made of the document (off when not given)"),
        ]);

    public static readonly CommandDefinition Render = new("render",
        "usage: vantrel render FILE --out shot.png [--size 1280x720] [--select N] [--foam [--thickness MM [--surface outer|inner]]] [--numbers]",
        "draws one frame of both views of FILE to a PNG, off screen",
        [
            Value("--out", "shot.png", "the PNG to write"),
            Value("--size", "WxH", $"the picture's size in pixels, each side from {RenderCommand.MinSide} to {RenderCommand.MaxSide}; 1280x720 when not given"),
            Value("--select", "N", "shows piece N selected, numbered from 1 as the window shows it; none when not given"),
            Foam,
            Thickness,
            Surface,
            Switch("--numbers", "shows the numbers, as the \"Numbers\" check box does"),
        ])
    {
        OneFile = "only one FILE may be rendered",
    };

    public static readonly CommandDefinition Export = new("export",
        "usage: vantrel export FILE --pdf OUT.pdf | --svg OUT_DIR | --dxf OUT_DIR [--workspace NAME]"
        + " [--paper NAME|WxH] [--landscape] [--margins MM|T,R,B,L] [--scale PCT | --fit-height MM | --fit-width MM] [--pieces N,N,...] [--sheets all|inked|LIST] [--overlap MM] [--sheet-map] [--pack]"
        + " [--stock WxH[xN][@GAUGE] ... | --roll W[@GAUGE]] [--gap MM] [--turns 1|2|4|any] [--flip]"
        + " [--plain] [--no-numbers] [--foam] [--steps] [--layers tabs,print,valley,mountain,cut,labels,registration]"
        + " [--registration [--registration-size MM] [--registration-inset MM]] [--one-of-each] [--allowance MM]"
        + " [--thickness MM [--surface outer|inner] [--skin MM] [--bevel-guides] [--back]] [--quiet]"
        + " [--folds dashed|solid|perforated] [--kerf MM]",
        "prints the sheets of one workspace of FILE as a PDF, or as SVG or DXF files for a cutting machine",
        [
            Value("--pdf", "OUT.pdf", "writes the sheets as one PDF"),
            Value("--svg", "OUT_DIR", "writes one SVG file per sheet into the folder"),
            Value("--dxf", "OUT_DIR", "writes one DXF file per sheet into the folder"),
            Workspace,
            Value("--paper", "NAME|WxH", "prints on this paper (A4, Letter, ... or a size in millimetres), packing the pieces afresh; the workspace's own paper when not given"),
            Switch("--landscape", "turns the paper on its side"),
            Value("--margins", "MM|T,R,B,L", "the margins in millimetres, 0 or more: one for all sides, or top, right, bottom, left; the workspace's own when not given"),
            Value("--scale", "PCT", $"prints at this scale in percent, from {DocumentScale.SmallestPercent:0} to {DocumentScale.LargestPercent:0}; the document's own scale when not given"),
            FitHeight,
            FitWidth,
            Value("--pieces", "N,N,...", "prints only these pieces, numbered from 1 as the window shows them; all when not given"),
            Value("--sheets", "all|inked|LIST", "the sheets to print, such as 1,3-5; the inked ones when not given"),
            Value("--overlap", "MM", $"how far the tiles of a piece larger than a sheet overlap, in millimetres from 0 to {PrintJob.MaxPageSide:0}; {ExportOptions.DefaultOverlap:0} when not given"),
            Switch("--sheet-map", "adds a map of the sheets"),
            Switch("--pack", "packs the pieces afresh even on the workspace's own paper"),
            Value("--stock", "WxH[xN][@GAUGE]", "nests the pieces by their outlines on mats or sheets of this size in millimetres, xN when only N are at hand, @GAUGE for the pieces of one foam gauge; may be given again for more stock, used in order; the pieces are packed on paper when not given") with { Repeatable = true },
            Value("--roll", "W[@GAUGE]", $"nests the pieces by their outlines on a roll this wide in millimetres, printed as pages of at most {CutStock.RollPage / 1000:0} m; none when not given"),
            Value("--gap", "MM", $"with --stock or --roll, the least room between two cut lines in millimetres, from 0 to {PrintJob.MaxAllowance:0}; {CutStock.DefaultGap:0} when not given"),
            Value("--turns", "1|2|4|any", "with --stock or --roll, the turns a piece may take: 4 quarter turns, 2 half turns, 1 keeps each piece as it lies for a grain or a texture, any also lays a piece along a straight side or in its smallest box; 4 when not given"),
            Switch("--flip", "with --stock or --roll, lets a piece be cut face down where it nests better: it prints mirrored, its words readable, and says \"flipped\"; no piece is flipped when not given"),
            Switch("--plain", "prints the pieces as bare paper, to save ink"),
            Switch("--no-numbers", "leaves out the piece and edge numbers"),
            Foam,
            Switch("--steps", "puts each piece's step in the assembly order beside its number"),
            Value("--layers", "LIST", "the layers of the SVG and DXF files, separated by commas: tabs, print, valley, mountain, cut, labels, registration; all when not given"),
            Switch("--registration", "prints registration marks for a cutting machine"),
            Value("--registration-size", "MM", $"the size of the registration marks in millimetres, above 0; {RegistrationMarks.DefaultSize:0} when not given"),
            Value("--registration-inset", "MM", $"how far in from the sheet's corners the registration marks sit, in millimetres, 0 or more; {RegistrationMarks.DefaultInset:0} when not given"),
            Switch("--one-of-each", "for foam: prints one piece of each group cut alike"),
            Value("--allowance", "MM", $"for foam: cuts each piece this far outside its outline, in millimetres from 0 to {PrintJob.MaxAllowance:0}; 0 when not given"),
            Thickness,
            Surface,
            Switch("--bevel-guides", "with --thickness: a thin dashed line where each seam's bevel meets the other face"),
            Switch("--back", "with --thickness: after each sheet, its back (mirrored outlines, bevel guides and the back's V-grooves) to trace from"),
            Value("--skin", "MM", $"with --thickness: the foam a fold's V-groove leaves, in millimetres below the thickness; {FoamGauge.DefaultSkin:0} mm or half the thickness, whichever is less, when not given"),
            Switch("--quiet", $"shows no progress; a print of more than {ExportCommand.FewPages} pages shows it on standard error otherwise"),
            Value("--folds", "dashed|solid|perforated", "how the SVG and DXF files draw folds: dashed by the stroke, one solid line, or perforated in real cuts of 3 mm with gaps of 1.5 mm; dashed when not given"),
            Value("--kerf", "MM", $"for a laser: the width its beam burns away, in millimetres from 0 to {PrintJob.MaxKerf:0}; the SVG and DXF files move closed cut lines half of it away from the paper; 0 when not given"),
        ])
    {
        OneFile = "only one FILE may be exported",
    };

    public static readonly CommandDefinition Steps = new("steps", "usage: vantrel steps FILE [--workspace NAME] [--start PIECE]",
        "prints an order to glue one workspace's pieces in, one line per step",
        [Workspace, Value("--start", "PIECE", "the piece to start from, numbered from 1 as the window shows it; the order's own first when not given")]);

    public static readonly CommandDefinition Measure = new("measure",
        "usage: vantrel measure FILE [--workspace NAME] [--scale PCT | --fit-height MM | --fit-width MM] [--section-at Y [--fit-inside MM]] [--thickness MM [--surface outer|inner]]",
        "prints one workspace's size in millimetres and its scale; with a thickness, inside and outside",
        [
            Workspace,
            Value("--scale", "PCT", $"builds the document at this scale in percent, from {DocumentScale.SmallestPercent:0} to {DocumentScale.LargestPercent:0}; the document's own scale when not given"),
            FitHeight,
            FitWidth,
            Value("--section-at", "Y", "first prints the horizontal section at model height Y (model units, before scaling); none when not given"),
            Value("--fit-inside", "MM", "with --section-at and --thickness: scales the model so the section's inside comes to this length in millimetres, the thickness held; the scale is kept when not given"),
            Thickness,
            Surface,
        ]);

    public static readonly CommandDefinition Convert = new("convert",
        "usage: vantrel convert IN OUT.vantrel [--workspace NAME] [--scale PCT | --fit-height MM | --fit-width MM] [--thickness MM [--pieces N,N,...]]",
        "writes the document IN as costume text to OUT, at a scale when asked; opened at 100 %, OUT shows what IN showed at that scale",
        [
            Value("--workspace", "NAME", "the workspace the fits measure; the first when not given"),
            Value("--scale", "PCT", $"writes every workspace at this scale in percent, from {DocumentScale.SmallestPercent:0} to {DocumentScale.LargestPercent:0}; the document's own scale when not given"),
            FitHeight,
            FitWidth,
            Value("--thickness", "MM", $"keeps this foam thickness in millimetres, from {FoamGauge.Thinnest:0.#} to {FoamGauge.Thickest:0}, as the gauge of the pieces of --workspace; the pieces keep their own when not given")
                with { Needs = "a thickness in millimetres, such as 6" },
            Value("--pieces", "N,N,...", "with --thickness: only these pieces take it, numbered from 1 as the window shows them; all when not given"),
        ])
    {
        Files = 2,
        OneFile = "convert reads one IN and writes one OUT",
        TooFewFiles = "convert needs the document IN and the file OUT to write",
    };

    public static readonly CommandDefinition Import = new("import",
        "usage: vantrel import MODEL --out DOC.vantrel [--units mm|cm|m|in] [--fit-height MM | --fit-width MM] [--paper NAME|WxH] [--landscape] [--margins MM|T,R,B,L] [--seam-angle DEG] [--foam]",
        "unfolds an OBJ, STL or glTF model into pieces that fit the paper and writes them as a document; prints the pieces, seams, sheets and repairs",
        [
            Value("--out", "DOC.vantrel", "the document to write"),
            Value("--units", "mm|cm|m|in", "the unit of the model's numbers; millimetres when not given, metres for glTF"),
            Value("--fit-height", "MM", "scales the model to this height in millimetres, above 0; its own size when not given"),
            Value("--fit-width", "MM", "scales the model to this width in millimetres, above 0; its own size when not given"),
            Value("--paper", "NAME|WxH", "the paper the pieces must fit (A4, Letter, ... or a size in millimetres); A4 when not given"),
            Switch("--landscape", "turns the paper on its side"),
            Value("--margins", "MM|T,R,B,L", "the margins in millimetres, 0 or more: one for all sides, or top, right, bottom, left; 10 when not given"),
            Value("--seam-angle", "DEG", $"edges turning more than this many degrees, above 0 and at most 180, are always seams; {UnfoldOptions.AnySeamAngle:0} when not given, {UnfoldOptions.FoamSeamAngle:0} with --foam"),
            Switch("--foam", $"pieces for foam: gently curved, with a seam wherever the model turns more than {UnfoldOptions.FoamSeamAngle:0} degrees"),
        ]);

    public static readonly CommandDefinition Edit = new("edit",
        "usage: vantrel edit IN OUT.vantrel [--workspace NAME] [--move PIECE:DX,DY]... [--turn PIECE:DEG]... [--join EDGE]... [--split F3,F4,...]... [--flip-tab EDGE]... [--tab EDGE:on|off]... [--pack [--paper NAME|WxH] [--landscape] [--margins MM|T,R,B,L]]",
        "moves, turns and packs one workspace's pieces on the paper, joins and splits them and changes their tabs, the changes in the order given, and writes the document as costume text to OUT",
        [
            Workspace,
            Value("--move", "PIECE:DX,DY", "moves piece PIECE (numbered from 1 as the window shows it) by DX, DY millimetres on the paper, y downwards; may be given again; none when not given") with
            { Repeatable = true, Needs = "a piece and a move in millimetres, such as 4:10,-5" },
            Value("--turn", "PIECE:DEG", "turns piece PIECE about its middle by DEG degrees, counter-clockwise as the paper is seen; may be given again; none when not given") with
            { Repeatable = true, Needs = "a piece and an angle in degrees, such as 4:90" },
            Value("--join", "EDGE", "joins the two pieces at seam EDGE (numbered as the window and the print show it) into one, the seam becoming a fold; may be given again; none when not given") with
            { Repeatable = true, Needs = "a seam's number, such as 17" },
            Value("--split", "F3,F4,...", "cuts a piece along these folds, numbered by their middle on the paper, top to bottom, then left to right; each part that comes loose becomes a piece; may be given again; none when not given") with
            { Repeatable = true, Needs = "fold numbers, such as F3,F4" },
            Value("--flip-tab", "EDGE", "moves seam EDGE's tab to the other side; may be given again; none when not given") with
            { Repeatable = true, Needs = "a seam's number, such as 17" },
            Value("--tab", "EDGE:on|off", "puts a tab on seam EDGE (on the first piece's side), or takes its tabs off; may be given again; none when not given") with
            { Repeatable = true, Needs = "a seam's number and on or off, such as 17:off" },
            Switch("--pack", "packs the pieces onto the sheets, after the moves and turns, as `export --pack` prints them, and keeps that layout in the document"),
            Value("--paper", "NAME|WxH", "with --pack: the paper to pack on (A4, Letter, ... or a size in millimetres), written as the workspace's page in whole millimetres; the workspace's own when not given"),
            Switch("--landscape", "with --pack: turns the paper on its side"),
            Value("--margins", "MM|T,R,B,L", "with --pack: the margins in millimetres (the page stores one for left and right and one for top and bottom); the workspace's own when not given"),
        ])
    {
        Files = 2,
        OneFile = "edit reads one IN and writes one OUT",
        TooFewFiles = "edit needs the document IN and the file OUT to write",
    };

    /// <summary>The viewer first, then the commands named on the command line.</summary>
    public static readonly IReadOnlyList<CommandDefinition> All = [Viewer, Dump, Render, Export, Steps, Measure, Convert, Import, Edit];

    /// <summary>Every command's usage line, as `vantrel --help` starts.</summary>
    public static string Usage => "usage: " + string.Join("\n       ", All.Select(c => c.Usage["usage: ".Length..]));
}
