using System.Numerics;

namespace Vantrel.Engine;

/// <summary>A question with its answers, such as "Save / Discard / Cancel"; the first is what Enter picks, the last what Escape does.</summary>
internal sealed record Question(string Text, IReadOnlyList<string> Choices, Action<int> Answered);

/// <summary>
/// The controls of the current scene: the pointer test and click dispatch, run after the behaviours of a
/// frame. Three modal panels lie over everything: the message box, the question, then the file dialog. While
/// one is shown it takes every key and click, and a press that began on it stays its own until released.
/// </summary>
internal static class Ui
{
    internal enum PressOwner
    {
        None,
        Controls,
        Dialog,
        Message,
        Question,
        Held,
    }

    internal sealed class State
    {
        public UiControl? Pressed;
        public PressOwner PressOwner;
        public string? Message;
        public bool MessageInforms;
        public Question? Question;
        public bool Held;
        public Func<string, float>? TextWidth;
        public (string Text, float Width, List<string> Lines)? Wrapped;
    }

    /// <summary>Without the window's font, a text is taken as this many pixels a character.</summary>
    private const float CharacterWidth = 9;

    private static State S => EngineSession.Current.Ui;

    /// <summary>Texts of the controls are measured with the window's font from now on; null goes back to the estimate by length.</summary>
    public static void MeasureTextsWith(Func<string, float>? width)
    {
        S.TextWidth = width;
        S.Wrapped = null;
    }

    /// <summary>How wide a text of the controls or the status line is drawn, in pixels.</summary>
    public static float TextWidth(string text) => S.TextWidth?.Invoke(text) ?? text.Length * CharacterWidth;

    /// <summary>A dismissable message shown over everything; modal until dismissed. Null when none is shown.</summary>
    public static string? Message
    {
        get => S.Message;
        private set => S.Message = value;
    }

    /// <summary>
    /// Shows a message; a later one replaces it. A click, Enter or Escape dismisses it. A message that
    /// <paramref name="informs"/> (a list of keys, say) is drawn in the plain colours, not those of a problem.
    /// </summary>
    public static void ShowMessage(string text, bool informs = false)
    {
        Message = text;
        S.MessageInforms = informs;
    }

    /// <summary>Whether the message shown informs rather than reports a problem.</summary>
    public static bool MessageInforms => S.Message != null && S.MessageInforms;

    /// <summary>How far apart the lines of the message box lie, in pixels.</summary>
    public const int MessageLineHeight = 21;

    /// <summary>The message box's room around its lines: the margin above them, and the button row with its gaps below.</summary>
    private const int MessageFrame = 70;

    private const int MessageWidth = 640;
    private const int MessageLeastHeight = 180;

    /// <summary>The lines of a text in the message box, whose text runs <paramref name="width"/> pixels wide.</summary>
    /// <remarks>The box's size and its drawing both ask each frame; the text is wrapped once while it stays.</remarks>
    public static IReadOnlyList<string> MessageLines(string text, float width)
    {
        if (S.Wrapped is not { } wrapped || wrapped.Text != text || wrapped.Width != width)
        {
            S.Wrapped = wrapped = (text, width, TextWrap.Lines(text, width, TextWidth));
        }
        return wrapped.Lines;
    }

    public static void DismissMessage() => Message = null;

    /// <summary>The message box's rectangle for the current screen size.</summary>
    public static PixelRect MessageRect
    {
        get
        {
            int w = Math.Max(0, Math.Min(MessageWidth, Screen.width - 40));
            // The box grows to hold its whole text, up to the window's height.
            string? text = Message ?? Asked?.Text;
            int needed = text == null ? MessageLeastHeight : MessageFrame + MessageLines(text, w - 32).Count * MessageLineHeight;
            int h = Math.Max(0, Math.Min(Math.Max(MessageLeastHeight, needed), Screen.height - 20));
            return new PixelRect((Screen.width - w) / 2, (Screen.height - h) / 2, w, h);
        }
    }

    /// <summary>Where the message box draws its "OK" button; a click anywhere dismisses the box.</summary>
    public static PixelRect MessageButtonRect
    {
        get
        {
            var box = MessageRect;
            return new PixelRect(box.xMax - 112, box.y + 12, 100, 32);
        }
    }

    /// <summary>The question being asked, or null.</summary>
    public static Question? Asked => S.Question;

    /// <summary>
    /// Asks <paramref name="text"/> with a button per choice; <paramref name="answered"/> is called once, with the
    /// index of the choice picked, after the question has gone. A question asked while one is open replaces it
    /// unanswered. Enter picks the first choice, Escape the last.
    /// </summary>
    public static void Ask(string text, IReadOnlyList<string> choices, Action<int> answered)
    {
        if (choices.Count == 0)
        {
            throw new ArgumentException("a question needs at least one answer", nameof(choices));
        }
        S.Question = new Question(text, choices, answered);
    }

    /// <summary>Answers the open question with choice <paramref name="choice"/>, as its button does; nothing without one.</summary>
    public static void Answer(int choice)
    {
        if (S.Question is not { } question || choice < 0 || choice >= question.Choices.Count)
        {
            return;
        }
        S.Question = null;
        question.Answered(choice);
    }

    /// <summary>Where the question's button for choice <paramref name="choice"/> lies: the answers side by side at the box's foot, the last at the right.</summary>
    public static PixelRect QuestionButtonRect(int choice)
    {
        var box = MessageRect;
        int count = S.Question?.Choices.Count ?? 1;
        return new PixelRect(box.xMax - 12 - (count - choice) * 110 + 10, box.y + 12, 100, 32);
    }

    /// <summary>
    /// Long work holds the window (an export being written on a worker): the window draws on, but no click or key
    /// reaches the controls or the views, so nothing changes what the work reads. Its owner watches for Escape
    /// itself and lets go with <see cref="Release"/>.
    /// </summary>
    public static bool IsHeld => S.Held;

    public static void Hold() => S.Held = true;

    public static void Release() => S.Held = false;

    /// <summary>True while a modal panel is shown or long work holds the window; the views then take no input.</summary>
    public static bool IsModalOpen => Message != null || Asked != null || FilePicker.IsDialogOpen || IsHeld;

    /// <summary>Every shown control (or modal panel) under a point; the mouse position only, never touches.</summary>
    public static List<object> RaycastAll(Vector2 p)
    {
        var hits = new List<object>();
        if ((Message != null || Asked != null) && MessageRect.Contains(p))
        {
            hits.Add(MessageRect);
        }
        if (FilePicker.IsDialogOpen && FilePicker.PanelRect.Contains(p))
        {
            hits.Add(FilePicker.PanelRect);
        }
        foreach (var control in SceneManager.ActiveScene.FindAll<UiControl>())
        {
            if (control.IsShown && control.HitTest(p))
            {
                hits.Add(control);
            }
        }
        if (StatusBar.IsShown && StatusBar.Rect.Contains(p))
        {
            hits.Add(StatusBar.Rect);
        }
        return hits;
    }

    /// <summary>Forgets a press in progress, as a scene switch does.</summary>
    internal static void Reset()
    {
        var s = S;
        s.Pressed = null;
        s.PressOwner = PressOwner.None;
        s.Held = false;
    }

    internal static void ProcessEvents(InputSnapshot input)
    {
        var s = S;
        var p = input.MousePosition;
        if (input.MousePressed)
        {
            s.PressOwner = IsHeld ? PressOwner.Held
                : Message != null ? PressOwner.Message
                : Asked != null ? PressOwner.Question
                : FilePicker.IsDialogOpen ? PressOwner.Dialog
                : PressOwner.Controls;
            s.Pressed = s.PressOwner == PressOwner.Controls ? TopControlAt(p) : null;
        }
        try
        {
            if (IsHeld)
            {
                return;
            }
            if (Message != null)
            {
                if (input.KeysPressed.Contains(Key.Escape) || input.KeysPressed.Contains(Key.Enter)
                    || (input.MouseReleased && s.PressOwner == PressOwner.Message))
                {
                    Message = null;
                }
                return;
            }
            if (Asked is { } question)
            {
                ProcessQuestion(s, question, input, p);
                return;
            }
            if (FilePicker.IsDialogOpen)
            {
                FilePicker.ProcessInput(input);
                return;
            }
            ProcessControls(s, input, p);
        }
        finally
        {
            if (input.MouseReleased)
            {
                s.Pressed = null;
                s.PressOwner = PressOwner.None;
            }
        }
    }

    private static void ProcessQuestion(State s, Question question, InputSnapshot input, Vector2 p)
    {
        if (input.KeysPressed.Contains(Key.Escape))
        {
            Answer(question.Choices.Count - 1);
            return;
        }
        if (input.KeysPressed.Contains(Key.Enter))
        {
            Answer(0);
            return;
        }
        if (input.MouseReleased && s.PressOwner == PressOwner.Question)
        {
            for (int i = 0; i < question.Choices.Count; i++)
            {
                if (QuestionButtonRect(i).Contains(p))
                {
                    Answer(i);
                    return;
                }
            }
        }
    }

    private static void ProcessControls(State s, InputSnapshot input, Vector2 p)
    {
        if (input.Scroll != 0)
        {
            foreach (var dropdown in SceneManager.ActiveScene.FindAll<Dropdown>())
            {
                if (dropdown.IsShown && dropdown.expanded && dropdown.ListRect.Contains(p))
                {
                    dropdown.Scroll(input.Scroll);
                }
            }
        }
        if (!input.MouseReleased)
        {
            return;
        }
        var target = s.Pressed;
        if (target != null && target.IsShown && target.interactable && target.HitTest(p))
        {
            target.OnClick(p);
            if (target is Dropdown)
            {
                return;
            }
        }
        // A click anywhere but on a list closes it.
        foreach (var dropdown in SceneManager.ActiveScene.FindAll<Dropdown>())
        {
            dropdown.expanded = false;
        }
    }

    private static UiControl? TopControlAt(Vector2 p)
    {
        UiControl? top = null;
        foreach (var control in SceneManager.ActiveScene.FindAll<UiControl>())
        {
            if (control.IsShown && control.TakesClicks && control.HitTest(p))
            {
                // An open list, a drop-down's or a search's, lies over the controls below it.
                if (top == null || control is Dropdown { expanded: true } || control is SearchBox box && box.ListRect.Contains(p))
                {
                    top = control;
                }
            }
        }
        return top;
    }
}
