using Vantrel.Engine;

namespace Vantrel.Viewer;

/// <summary>
/// One of the things Escape can end, with when it is there to end. <paramref name="LeavesKey"/> marks one that ends
/// itself on the key (a modal panel, a text field), which the key is then left to.
/// </summary>
internal sealed record EscapeHandler(string Name, Func<bool> Applies, Action End, bool LeavesKey = false);

/// <summary>
/// Escape does one thing at a time, innermost first: the first of <see cref="Handlers"/> that applies takes the key
/// and no other behaviour sees it this frame. The scene's builder gives the list; this behaviour runs before every
/// other, so the one it picks is the only one that acts.
/// </summary>
internal sealed class EscapeKey : Behaviour
{
    public const string ObjectName = "EscapeKey";

    /// <summary>What Escape ends, innermost first.</summary>
    public IReadOnlyList<EscapeHandler> Handlers { get; set; } = [];

    /// <summary>The name of the handler the last Escape went to; null when none applied.</summary>
    public string? LastTaken { get; private set; }

    /// <summary>The handler Escape would go to now; null when none applies.</summary>
    public EscapeHandler? Next => Handlers.FirstOrDefault(h => h.Applies());

    public override void Update()
    {
        var keys = Input.Current.KeysPressed;
        if (!keys.Contains(Key.Escape))
        {
            return;
        }
        var handler = Next;
        LastTaken = handler?.Name;
        if (handler == null || handler.LeavesKey)
        {
            return;
        }
        keys.RemoveAll(k => k == Key.Escape);
        handler.End();
        SceneManager.RequestFrame();
    }
}
