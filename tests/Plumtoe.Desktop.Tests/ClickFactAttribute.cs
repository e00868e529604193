namespace Plumtoe.Desktop.Tests;

/// <summary>A test that clicks the real mouse in the window; skipped, saying why, without xdotool or a display.</summary>
public sealed class ClickFactAttribute : FactAttribute
{
    public ClickFactAttribute()
    {
        if (!WindowProcess.CanClick) Skip = WindowProcess.CannotClick;
    }
}
