using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using Vantrel.Desktop.Window;
using Vantrel.Engine;
using Vantrel.Scenes;
using Vantrel.Settings;

namespace Vantrel.Desktop.Tests;

/// <summary>The viewer remembers settings for the user; a test run keeps them in a folder of its own, gone when it ends.</summary>
internal static class TestSettingsFolder
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void UseTemporaryFolder()
    {
        var folder = Directory.CreateTempSubdirectory("vantrel-test-settings-").FullName;
        Environment.SetEnvironmentVariable(Vantrel.Settings.UserSettings.FolderVariable, folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
    }
}

/// <summary>
/// One hidden raylib window for the whole test run, owned by a thread of its own: every call that touches
/// the window or the GL context goes through <see cref="Run{T}"/>. The tests that use it share that one GL
/// context, so they form one collection and run one at a time; each begins with an engine session of its own on
/// the window thread, and a host that draws it (<see cref="BeginTest"/>).
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private EngineSession.Scope? session;
    private DesktopHost? host;

    public WindowFixture()
    {
        thread = new Thread(() =>
        {
            foreach (var item in work.GetConsumingEnumerable())
            {
                item();
            }
        })
        { IsBackground = true, Name = "window" };
        thread.Start();
        Run(() => AppWindow.Open(640, 360, hidden: true));
    }

    internal DesktopHost Host => host ?? throw new InvalidOperationException("no test has begun in the window");

    /// <summary>On the window thread: a fresh engine session, and a host that draws it.</summary>
    internal void BeginTest() => Run(() =>
    {
        session = EngineSession.Begin();
        // The window's own shortcuts (F1, Ctrl+O, dropped files) run after each frame, as in the program.
        host = new DesktopHost { AfterFrame = ViewerApp.AfterFrame };
    });

    /// <summary>Frees the test's GPU copies and leaves its session.</summary>
    internal void EndTest() => Run(() =>
    {
        host?.Dispose();
        host = null;
        session?.Dispose();
        session = null;
    });

    /// <summary>Runs one frame's logic with this input, then renders it (saved under <paramref name="save"/> when given).</summary>
    internal Shot Frame(InputSnapshot input, int width, int height, string? save = null)
    {
        Host.Step(input, width, height);
        var shot = new Shot(Host.RenderToImage(width, height, input.MousePosition));
        if (save != null)
        {
            shot.Save(save);
        }
        return shot;
    }

    /// <summary>One frame of what raylib would report, through the window's own conversion to the engine's input, then rendered.</summary>
    internal Shot Frame(RaylibInput raw, int width, int height, string? save = null) =>
        Frame(Host.ToSnapshot(raw with { ScreenWidth = width, ScreenHeight = height }), width, height, save);

    /// <summary>A bundled sample, found by walking up from the test's output folder to the repository.</summary>
    public static string Sample(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantrel.slnx")))
            {
                return Path.Combine(dir.FullName, "samples", name);
            }
        }
        throw new FileNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    public T Run<T>(Func<T> action)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                result = action();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    public void Run(Action action) => Run(() =>
    {
        action();
        return 0;
    });

    public void Dispose()
    {
        Run(() =>
        {
            host?.Dispose();
            AppWindow.Close();
        });
        work.CompleteAdding();
        thread.Join();
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
}

/// <summary>A rendered frame, read back with the engine's bottom-left pixel coordinates.</summary>
public sealed class Shot
{
    private readonly Raylib_cs.Color[] pixels;

    internal unsafe Shot(Image image)
    {
        Width = image.Width;
        Height = image.Height;
        pixels = new Raylib_cs.Color[Width * Height];
        var colors = Raylib.LoadImageColors(image);
        new ReadOnlySpan<Raylib_cs.Color>(colors, pixels.Length).CopyTo(pixels);
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y) counted from the bottom-left corner.</summary>
    public Raylib_cs.Color At(int x, int y) => pixels[(Height - 1 - y) * Width + x];

    public Raylib_cs.Color At(System.Numerics.Vector3 p) => At((int)p.X, (int)p.Y);

    /// <summary>How many pixels of a bottom-left rectangle satisfy a test.</summary>
    public int Count(int x, int y, int w, int h, Func<Raylib_cs.Color, bool> test)
    {
        int n = 0;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                if (test(At(i, j)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>Writes the shot under the test output folder, for looking at it.</summary>
    public unsafe void Save(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "shots");
        Directory.CreateDirectory(dir);
        fixed (Raylib_cs.Color* data = pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, Path.Combine(dir, name + ".png"));
        }
    }
}
