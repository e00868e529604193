using System.Collections;
using Plumtoe.Engine;

namespace Plumtoe.Game.VedozOziz;

/// <summary>
/// Starts the slide race's riders, which the race controller leaves alone: back at their places in the menu,
/// off when the count-down ends. It also keeps the progress bar and offers the way back to the stair races.
/// </summary>
public sealed class SlideStarter : Component
{
    public PlayerController? player;
    public AIController[] rivals = [];
    public Slider? progress;
    bool started;

    public override void Start()
    {
        player?.Reset();
        foreach (var r in rivals) r.ResetAI();
    }

    /// <summary>Bound to the start button beside the controller's own start.</summary>
    public void Begin()
    {
        if (started) return;
        started = true;
        StartCoroutine(Release());
    }

    IEnumerator Release()
    {
        yield return new WaitForSeconds(2f);
        player?.Go();
        foreach (var r in rivals) r.canFollow = true;
    }

    public override void Update()
    {
        if (progress != null && player?.parentFollower is { } f) progress.value = (float)f.percent;
    }

    /// <summary>The level-complete screen's way on: back to the stair race the player has reached.</summary>
    public void BackToRaces() => Scenes.LoadScene(GameController.LevelName(Settings.GetInt(GameController.PREF_CURRENT_LEVEL, 1)));
}
