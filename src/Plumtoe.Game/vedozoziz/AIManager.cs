using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// Holds the rivals: each child is a rival's offset centre and that child's first child the rival itself.
/// Starts them all when the race starts.
/// </summary>
public sealed class AIManager : Component
{
    public double initialPercent;
    public double percentStep;
    public Material[] materials = [];
    public string[] aiNames = [];
    public Color[] aiNamesColors = [];

    public override void Start() => InitializeAIs();

    public void InitializeAIs() { }

    public void ReleaseAIs()
    {
        for (int i = 0; i < transform.childCount; i++)
            Rival(i)?.Go();
    }

    public void Reset()
    {
        InitializeAIs();
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (c.childCount > 0) c.GetChild(0).gameObject.SetActive(true);
        }
    }

    OrvikAIControllerExtendPlayer? Rival(int i)
    {
        var c = transform.GetChild(i);
        return c.childCount > 0 ? c.GetChild(0).gameObject.GetComponent<OrvikAIControllerExtendPlayer>() : null;
    }
}
