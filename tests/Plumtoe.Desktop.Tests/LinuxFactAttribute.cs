namespace Plumtoe.Desktop.Tests;

/// <summary>A test of something only Linux has (its display variable, its sound library); skipped elsewhere, saying so.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
    }
}
