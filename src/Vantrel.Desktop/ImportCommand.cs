using System.Globalization;
using Vantrel.Import;
using Vantrel.Output;
using Vantrel.Printing;
using Vantrel.Unfolding;

namespace Vantrel.Desktop;

/// <summary>
/// `vantrel import MODEL --out DOC.vantrel [--units mm|cm|m|in] [--fit-height MM | --fit-width MM] [--paper NAME|WxH]
/// [--landscape] [--margins MM|T,R,B,L] [--seam-angle DEG] [--foam]`: reads an OBJ, STL or glTF model, unfolds it into
/// pieces that fit the paper and writes them as a costume text document, then prints what it made.
/// </summary>
internal static class ImportCommand
{
    internal static int Run(string[] args, TextWriter output, TextWriter errors) =>
        CommandLine.Run(CommandDefinitions.Import, args, output, errors, command => Run(command, output, errors));

    internal static int Run(ParsedCommand command, TextWriter output, TextWriter errors)
    {
        string model = command.File!;
        if (!ModelFiles.IsModel(model))
        {
            return CommandLine.Fail(errors, $"{model}: not a model file; import reads {string.Join(", ", ModelFiles.Extensions)}");
        }
        if (command.Value("--out") is not { } target)
        {
            return CommandLine.Fail(errors, "import needs --out DOC.vantrel, the document to write");
        }
        if (DocumentSave.TargetProblem(model, target) is { } refused)
        {
            return CommandLine.Fail(errors, refused);
        }
        if (!TryOptions(command, out var options, out string problem))
        {
            return CommandLine.Fail(errors, problem);
        }
        UnfoldResult result;
        try
        {
            var read = ModelFiles.Read(model);
            result = ModelUnfolding.Unfold(read, options with { WorkspaceName = Path.GetFileNameWithoutExtension(model) });
            foreach (var note in read.Notes)
            {
                errors.WriteLine("warning: " + note);
            }
            if (read.IgnoredStatements > 0)
            {
                errors.WriteLine($"warning: {model}: {read.IgnoredStatements:N0} statements the reader does not know were skipped");
            }
        }
        catch (ModelFormatException e)
        {
            return CommandLine.Fail(errors, e.Message);
        }
        catch (UnfoldException e)
        {
            return CommandLine.Fail(errors, $"{model}: {e.Message}");
        }
        try
        {
            var saved = DocumentSave.Save(result.Document, target);
            foreach (var loss in saved.Losses)
            {
                errors.WriteLine("warning: not carried: " + loss);
            }
        }
        catch (Exception e) when (e is ExportException or IOException or UnauthorizedAccessException)
        {
            return CommandLine.Fail(errors, $"{target}: could not be written, nothing was changed: {e.Message}");
        }
        output.WriteLine($"wrote {target}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pieces: {result.Pieces:N0} of {result.Triangles:N0} triangles, on {result.Sheets:N0} {(result.Sheets == 1 ? "sheet" : "sheets")} of {options.PageWidth} x {options.PageHeight} mm"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seams: {result.Seams:N0}, open edges: {result.OpenEdges:N0}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"size: {result.SizeMm.X:0.#} x {result.SizeMm.Y:0.#} x {result.SizeMm.Z:0.#} mm"));
        output.WriteLine($"repairs: {result.Repairs}");
        return 0;
    }

    private static bool TryOptions(ParsedCommand command, out UnfoldOptions options, out string problem) =>
        new ImportChoices
        {
            Units = command.Value("--units"),
            FitHeight = command.Value("--fit-height"),
            FitWidth = command.Value("--fit-width"),
            Paper = command.Value("--paper"),
            Landscape = command.Has("--landscape"),
            Margins = command.Value("--margins"),
            SeamAngle = command.Value("--seam-angle"),
            Foam = command.Has("--foam"),
        }.TryOptions(out options, out problem);
}
