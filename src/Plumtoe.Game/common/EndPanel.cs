using System.Numerics;
using Plumtoe.Engine;

namespace Plumtoe.Game.Common;

/// <summary>The games' end-of-level panels: a shade over the screen, a rounded box with a title and one big button.</summary>
public static class EndPanel
{
    public static GameObject Make(Transform canvas, string name, string title, Color color, string buttonName, string label, out Button button)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var shade = UI.Panel(canvas, name, new Color(0f, 0f, 0f, 0.45f));
        var box = UI.Image(shade.transform, "Box", color, centre, new Vector2(0, 80), new Vector2(900, 620));
        box.cornerRadius = 56;
        box.shadow = true;
        UI.Text(box.transform, "Title", title, 78, Color.white, centre, new Vector2(0, 150), new Vector2(840, 200));
        button = UI.Button(box.transform, buttonName, label, centre, new Vector2(0, -140), new Vector2(440, 150), fontSize: 70);
        return shade.gameObject;
    }
}
