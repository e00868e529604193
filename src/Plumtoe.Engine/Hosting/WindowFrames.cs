namespace Plumtoe.Engine;

/// <summary>What a window run measured for the bench line: whole-frame times, and what drawing allocated after the warm-up frames.</summary>
public sealed class WindowFrames
{
    /// <summary>Whole-frame times in milliseconds (update and drawing), from the first frame on.</summary>
    public List<double> FrameMs { get; } = new();
    /// <summary>Bytes the drawing of the frames after the warm-up allocated on the game thread.</summary>
    public long DrawAllocatedBytes { get; set; }
    /// <summary>Frames after the warm-up whose drawing was counted.</summary>
    public int DrawnFrames { get; set; }
}
