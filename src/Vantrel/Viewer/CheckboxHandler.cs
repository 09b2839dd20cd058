using Vantrel.Engine;

namespace Vantrel.Viewer;

/// <summary>The texture check box: switches the flat pieces between their own look and plain white.</summary>
public class CheckboxHandler : Behaviour
{
    /// <summary>The process-wide texture switch, applied to every workspace that becomes active.</summary>
    public static bool TexturesOn = true;
}
