using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Vantrel.Desktop;
using Vantrel.Engine;

namespace Vantrel.Bench;

/// <summary>
/// pdf-bytes-box: the size of the box sample's PDF as `vantrel export` writes it (goal: at most 80,000).
/// pdf-raster-ratio: poppler's time (pdftoppm at 100 dpi) to draw a textured sheet of the dome over the same
/// sheet printed plain, medians of several runs (goal: at most 2).
/// </summary>
public sealed class PdfFigures : IQuickFigures
{
    private const int Runs = 7;

    /// <summary>The dome's second sheet: four gores, all textured.</summary>
    private const int DomeSheet = 2;

    public void Run(Action<string, string> print)
    {
        var box = SampleFiles.Find("box.vantrel");
        var dome = SampleFiles.Find("dome.vantrel");
        if (box == null || dome == null)
        {
            print("pdf-bytes-box", "samples not found");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("vantrel-pdf-bench-").FullName;
        var previousLog = Log.Output;
        Log.Output = TextWriter.Null;
        SceneManager.Register("PdfBench", _ => { });
        SceneManager.LoadScene("PdfBench");
        try
        {
            var boxPdf = Export(box, folder, "box.pdf");
            print("pdf-bytes-box", new FileInfo(boxPdf).Length.ToString(CultureInfo.InvariantCulture));

            var textured = Export(dome, folder, "dome.pdf", "--sheets", DomeSheet.ToString(CultureInfo.InvariantCulture));
            var plain = Export(dome, folder, "dome-plain.pdf", "--sheets", DomeSheet.ToString(CultureInfo.InvariantCulture), "--plain");
            if (PopplerMs(textured, folder) is not { } texturedMs)
            {
                print("pdf-raster-ratio", "pdftoppm is not installed (Debian's poppler-utils)");
                return;
            }
            double plainMs = PopplerMs(plain, folder)!.Value;
            print("pdf-raster-textured-ms", texturedMs.ToString("F1", CultureInfo.InvariantCulture));
            print("pdf-raster-plain-ms", plainMs.ToString("F1", CultureInfo.InvariantCulture));
            print("pdf-raster-ratio", (texturedMs / plainMs).ToString("F2", CultureInfo.InvariantCulture));
        }
        finally
        {
            Log.Output = previousLog;
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Export(string sample, string folder, string name, params string[] options)
    {
        var path = Path.Combine(folder, name);
        var errors = new StringWriter();
        int exit = ExportCommand.Run([sample, "--pdf", path, .. options], TextWriter.Null, errors);
        if (exit != 0)
        {
            throw new InvalidOperationException($"the export of {sample} failed: {errors}");
        }
        return path;
    }

    /// <summary>The median time pdftoppm takes to draw the file's one page; null when pdftoppm is not there.</summary>
    private static double? PopplerMs(string pdf, string folder)
    {
        var times = new List<double>();
        for (int run = 0; run <= Runs; run++)
        {
            var start = new ProcessStartInfo("pdftoppm") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var argument in new[] { "-r", "100", "-gray", pdf, Path.Combine(folder, "page") })
            {
                start.ArgumentList.Add(argument);
            }
            var watch = Stopwatch.StartNew();
            try
            {
                using var process = Process.Start(start)!;
                process.StandardError.ReadToEnd();
                process.WaitForExit();
            }
            catch (Win32Exception)
            {
                return null;
            }
            // The first run brings the program and the file into the cache.
            if (run > 0)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
