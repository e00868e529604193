namespace Plumtoe.Game.ReriDoda;

/// <summary>When the level's machinery runs.</summary>
static class Hazards
{
    /// <summary>
    /// Whether a hazard of <paramref name="group"/> moves now: one of no group (0) always does, one of a group
    /// only while that group is being fought, so that it does not spend itself before its group is there.
    /// </summary>
    public static bool Live(int group)
    {
        if (group <= 0) return true;
        var c = OrvikGameController.Instance;
        return c != null && c.isPlaying() && c.fightingGroup == group;
    }
}
