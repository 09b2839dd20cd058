using System.Numerics;
using Vantrel.Engine;
using Vantrel.Model;

namespace Vantrel.Workspace;

/// <summary>One built workspace: its pieces, page settings, selection and texture state.</summary>
public class CostumeWorkspace
{
    public bool ShowTextures = true;
    public SceneObject? WorldModel;
    public static LineSet? PaperLines;
    public float EdgeThreshold = 160;
    public PrintSettings PrintSettings = new();
    public Vector2 Dimensions = Vector2.Zero;
    public Pattern? Selection;
    public string? Name;
    public List<Pattern> Patterns = new();
    public CostumeFileData? tempCostumeData;

    public void Show()
    {
    }

    public void Hide()
    {
    }

    public void Draw()
    {
    }

    public void SelectPattern(Pattern? pattern)
    {
        Selection = pattern;
    }

    public void SetTextureState(bool state)
    {
        ShowTextures = state;
    }

    public void Destroy()
    {
    }
}
