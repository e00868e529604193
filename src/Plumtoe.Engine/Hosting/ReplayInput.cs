namespace Plumtoe.Engine;

/// <summary>Feeds a recording's raw input back, frame by frame.</summary>
public sealed class ReplayInput(RunRecording recording) : IInputSource
{
    public void Fill(int frame, ref RawInput raw)
    {
        if (frame >= 1 && frame <= recording.Frames.Count) raw = recording.Frames[frame - 1].input;
    }
}
