namespace Plumtoe.Desktop.Tests;

public class DesktopProjectTests
{
    [Fact]
    public void ProgramExists() => Assert.NotNull(typeof(Program).GetMethod("Main"));
}
