namespace Plumtoe.Engine;

/// <summary>Gives the raw input of each frame: the device, a script, a recording or the monkey.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="raw"/> for <paramref name="frame"/>; it starts as the previous frame's input.</summary>
    void Fill(int frame, ref RawInput raw);
}
