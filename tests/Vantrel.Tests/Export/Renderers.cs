using System.Diagnostics;
using System.Text;

namespace Vantrel.Tests.Export;

/// <summary>
/// The independent PDF readers a maker opens our files with: poppler (pdftoppm, pdftotext) and Ghostscript,
/// run as programs. They come from Debian's poppler-utils and ghostscript, which the test scripts install.
/// </summary>
internal static class Renderers
{
    public const int Dpi = 100;

    /// <summary>A page rendered in grey, row by row, one byte per pixel (255 is bare paper).</summary>
    public sealed record Raster(int Width, int Height, byte[] Pixels);

    /// <summary>Every page of the file as poppler draws it.</summary>
    public static List<Raster> Poppler(string pdf, string folder)
    {
        var prefix = Path.Combine(folder, "poppler");
        Run("pdftoppm", "-r", Dpi.ToString(), "-gray", pdf, prefix);
        return Directory.GetFiles(folder, "poppler-*.pgm").Order(StringComparer.Ordinal).Select(ReadPgm).ToList();
    }

    /// <summary>Every page of the file as Ghostscript draws it, smoothed as poppler smooths (without, it draws no edge pixel grey).</summary>
    public static List<Raster> Ghostscript(string pdf, string folder)
    {
        var output = Path.Combine(folder, "gs-%03d.pgm");
        Run("gs", "-q", "-dNOPAUSE", "-dBATCH", "-dSAFER", "-sDEVICE=pgmraw", $"-r{Dpi}", "-dTextAlphaBits=4", "-dGraphicsAlphaBits=4",
            $"-sOutputFile={output}", pdf);
        return Directory.GetFiles(folder, "gs-*.pgm").Order(StringComparer.Ordinal).Select(ReadPgm).ToList();
    }

    /// <summary>The file's text as pdftotext reads it, in reading order.</summary>
    public static string Text(string pdf) => Run("pdftotext", pdf, "-");

    /// <summary>
    /// The share of the pixels (over the area both pages cover) that one renderer leaves bare paper while
    /// the other inks them. Grey edge pixels from smoothing count as neither.
    /// </summary>
    public static double BareDisagreement(Raster a, Raster b)
    {
        int width = Math.Min(a.Width, b.Width), height = Math.Min(a.Height, b.Height);
        long disagree = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                byte p = a.Pixels[y * a.Width + x], q = b.Pixels[y * b.Width + x];
                if ((p >= 250 && q < 200) || (q >= 250 && p < 200))
                {
                    disagree++;
                }
            }
        }
        return (double)disagree / ((long)width * height);
    }

    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{program} is not installed: the PDF checks need Debian's poppler-utils and ghostscript ({e.Message})", e);
        }
        using (process)
        {
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"{program} failed: {errors.Result}");
            return output;
        }
    }

    /// <summary>A binary grey map: "P5", width, height, largest value (each after white space or a comment), then the pixels.</summary>
    private static Raster ReadPgm(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int at = 0;
        var fields = new List<string>();
        while (fields.Count < 4)
        {
            while (char.IsWhiteSpace((char)bytes[at]))
            {
                at++;
            }
            if (bytes[at] == '#')
            {
                while (bytes[at] != '\n')
                {
                    at++;
                }
                continue;
            }
            int start = at;
            while (!char.IsWhiteSpace((char)bytes[at]))
            {
                at++;
            }
            fields.Add(Encoding.ASCII.GetString(bytes, start, at - start));
        }
        Assert.Equal("P5", fields[0]);
        Assert.Equal("255", fields[3]);
        int width = int.Parse(fields[1]), height = int.Parse(fields[2]);
        return new Raster(width, height, bytes.AsSpan(at + 1, width * height).ToArray());
    }
}
