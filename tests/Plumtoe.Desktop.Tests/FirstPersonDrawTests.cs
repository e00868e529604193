namespace Plumtoe.Desktop.Tests;

/// <summary>The first-person gun is on a layer the world camera leaves out; only the gun camera's overlay pass draws it.</summary>
public class FirstPersonDrawTests
{
    [WindowFact]
    public void TheGunIsDrawnOverTheStreetInTheLowerRightCorner()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"plumtoe-fp-{Guid.NewGuid():N}");
        var shot = dir + ".png";
        Directory.CreateDirectory(dir);
        try
        {
            var (code, output) = WindowProcess.Run("--game", "--scene", "ZRLevel_1", "--data-dir", dir, "--screenshot", shot, "--frames", "30");
            Assert.True(code == 0 && File.Exists(shot), $"the window run failed ({code}):\n{output}");
            var png = PngReader.Read(shot);
            // The receiver and stock: dark grey and wood brown where the street's asphalt would be.
            int dark = 0;
            for (int y = 700; y < 800; y += 4)
                for (int x = 470; x < 540; x += 4)
                {
                    var p = png.Pixel(x, y);
                    if (p.r < 90 && p.g < 80 && p.b < 80) dark++;
                }
            Assert.True(dark > 40, $"only {dark} dark gun pixels in the corner");
            // The street ahead is not covered.
            var road = png.Pixel(270, 700);
            Assert.True(road.r > 90 || road.g > 90 || road.b > 90, $"the middle of the street is dark: {road}");
        }
        finally
        {
            Directory.Delete(dir, true);
            File.Delete(shot);
        }
    }
}
