using System.Numerics;

namespace Plumtoe.Engine.Tests;

public class InputQueueTests
{
    /// <summary>
    /// Device events between frames, written as "press x,y", "release x,y", "move x,y", "key A down", "focus lost";
    /// frames are separated by "|". What each frame then shows to the game: the pointer's edges and phase,
    /// where it is, Escape's edges and the focus.
    /// </summary>
    [Theory]
    // A click whose press and release both fell between two frames: a press on one frame, a release on the next.
    [InlineData("press 10,20; release 10,20 | ",
        "down@10,20 Began | up@10,20 Ended | -")]
    // Moves before a press are taken with it; the press lands where it happened, what follows it waits.
    [InlineData("move 5,5; press 10,20; move 30,40; release 30,40 | ",
        "down@10,20 Began | up@30,40 Ended")]
    // A double click inside one frame: four edges over four frames, in order.
    [InlineData("press 1,1; release 1,1; press 2,2; release 2,2 | | | ",
        "down@1,1 Began | up@1,1 Ended | down@2,2 Began | up@2,2 Ended")]
    // A slow press, and one held over frames: nothing is delayed that need not be.
    [InlineData("press 1,1 | move 4,5 | release 4,5 | ",
        "down@1,1 Began | held@4,5 Moved | up@4,5 Ended | -")]
    // A key tap inside one frame is seen going down and then up.
    [InlineData("key Escape down; key Escape up | ",
        "- esc-down | - esc-up")]
    // Keys of their own do not wait for each other or for the pointer.
    [InlineData("press 3,3; key Escape down; release 3,3 | key Escape up",
        "down@3,3 Began esc-down | up@3,3 Ended esc-up")]
    // Focus lost and back between two frames is still a loss of focus that the game sees.
    [InlineData("focus lost; focus back | | ",
        "- unfocused | - | -")]
    public void EveryEdgeBetweenFramesIsSeenInOrder(string events, string expected)
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var queue = new InputQueue();
        rig.E.Input.Source = queue;
        var seen = new List<string>();
        foreach (var batch in events.Split('|'))
        {
            foreach (var e in batch.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) Feed(queue, e);
            rig.Frames(1);
            seen.Add(Describe(rig.E.Input));
        }
        while (seen.Count < expected.Split('|').Length) { rig.Frames(1); seen.Add(Describe(rig.E.Input)); }
        Assert.Equal(expected, string.Join(" | ", seen));
        Assert.Equal(0, queue.Pending);
    }

    static void Feed(InputQueue q, string e)
    {
        var p = e.Split(' ');
        Vector2 At() { var xy = p[1].Split(','); return new(float.Parse(xy[0]), float.Parse(xy[1])); }
        switch (p[0])
        {
            case "press": q.Press(At()); break;
            case "release": q.Release(At()); break;
            case "move": q.Move(At()); break;
            case "key": q.SetKey(Enum.Parse<Key>(p[1]), p[2] == "down"); break;
            case "focus": q.SetFocus(p[1] == "back"); break;
            default: throw new ArgumentException(e);
        }
    }

    static string Describe(InputSystem i)
    {
        var parts = new List<string>();
        string at = $"@{i.PointerPosition.X},{i.PointerPosition.Y}";
        if (i.PointerDown) parts.Add("down" + at);
        else if (i.PointerUp) parts.Add("up" + at);
        else if (i.PointerHeld) parts.Add("held" + at);
        else parts.Add("-");
        if (i.TouchCount > 0) parts.Add(i.GetTouch(0).phase.ToString());
        if (i.KeyDown(Key.Escape)) parts.Add("esc-down");
        if (i.KeyUp(Key.Escape)) parts.Add("esc-up");
        if (i.Raw.unfocused) parts.Add("unfocused");
        return string.Join(" ", parts);
    }

    [Fact]
    public void AFloodOfEventsKeepsTheQueueBoundedAndEndsInTheDevicesState()
    {
        using var rig = new TestRig(TestRig.Scene("S"));
        rig.E.Scenes.LoadNow("S");
        var queue = new InputQueue();
        rig.E.Input.Source = queue;
        // A stuck frame while the player hammers the button: more clicks than the queue holds.
        for (int i = 0; i < InputQueue.Capacity; i++) { queue.Press(new(i, 0)); queue.Release(new(i, 0)); }
        queue.Press(new(7, 7));
        Assert.True(queue.Pending <= InputQueue.Capacity);
        for (int i = 0; i < InputQueue.Capacity + 2 && queue.Pending > 0; i++) rig.Frames(1);
        Assert.Equal(0, queue.Pending);
        // However the edges were merged, the last word is the device's: held, where it was last pressed.
        Assert.True(rig.E.Input.PointerHeld);
        Assert.Equal(new Vector2(7, 7), rig.E.Input.PointerPosition);
    }
}
