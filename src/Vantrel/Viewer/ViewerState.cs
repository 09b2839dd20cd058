using Vantrel.Editing;
using Vantrel.Pdo;
using Vantrel.Settings;

namespace Vantrel.Viewer;

/// <summary>
/// The viewer's state that outlives its scenes: the model camera's orbit, whether the pointer is over a
/// control, the document shown and the one to open when the main scene starts, and the numbering of the
/// names PDO files are read with. The program has one for its run and each test one of its own; the root
/// hands it to the behaviours that share it.
/// </summary>
internal sealed class ViewerState
{
    public ModelOrbit Orbit { get; } = new();

    /// <summary>True when, at the last test, a shown control or panel lay under the mouse: a click there is not also a pick, an orbit or a pan.</summary>
    public bool IsPointerOver { get; set; }

    /// <summary>The full path of the document shown, or null before the first load.</summary>
    public string? OpenedFile { get; set; }

    /// <summary>The opened or last saved file as it was then, to tell whether it has changed on disk since.</summary>
    public FileStamp? OpenedStamp { get; set; }

    /// <summary>A change made to the document shown that its file does not hold yet (a scale other than 100 % is one too).</summary>
    public bool Edited { get; set; }

    /// <summary>
    /// Whether the model of the document shown is the wearer's side of the foam (a head scan, say): the pieces then
    /// grow outward and their inner face keeps the model's outline, in the seams' set-backs and the inside sizes.
    /// </summary>
    public bool FoamInner { get; set; }

    /// <summary>Every change the window has made to the document shown, to be undone and redone.</summary>
    public EditHistory History { get; } = new();

    /// <summary>
    /// The mouse's press belongs to a behaviour that moves something with it (a piece dragged on the paper):
    /// the pattern view neither pans with it nor picks on its release.
    /// </summary>
    public bool PointerTaken { get; set; }

    /// <summary>The window's wish to close, and whether the viewer has let it.</summary>
    public WindowClose Closing { get; } = new();

    /// <summary>The user's settings file: every behaviour reads and writes it through this one object.</summary>
    public UserSettings Settings { get; set; } = UserSettings.ForUser();

    /// <summary>The file to open instead of the dialog when the main scene starts; taken once.</summary>
    public StartupFile Startup { get; } = new();

    /// <summary>
    /// Whether a document is read, and an export written, on a worker while the window draws on (the program's
    /// window), or in the frame that asks for it (tests and the render command, which look at the outcome in the
    /// very next frame).
    /// </summary>
    public bool WorksInBackground { get; set; }

    /// <summary>
    /// Reads a 3D model file for the window to import (the program's window reads every model format; tests
    /// give their own); null leaves model files to be read as documents.
    /// </summary>
    public Func<string, Import.ImportedModel>? ModelReader { get; set; }

    /// <summary>Hands a written file to the system's viewer for it; none (tests, the render command) offers no "Open".</summary>
    public Engine.IFileLauncher? Launcher { get; set; }

    /// <summary>Told the path of each document built after a load on a worker, on the window thread; none by default.</summary>
    public Action<string>? DocumentShown { get; set; }

    /// <summary>Numbers the names of every PDO file read in the run, so loading one twice gives different names.</summary>
    public PDOLoader.PDOV3Loader.UniqueId PdoNames { get; } = new();
}
