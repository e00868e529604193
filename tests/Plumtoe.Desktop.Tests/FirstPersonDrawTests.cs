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

    // The overlay's opaque meshes are drawn before the world (so the world is not shaded under them), its
    // see-through meshes after it: a block stays in front of a world wall nearer to the eye, and a
    // see-through pane still lets that wall show through.
    [WindowFact]
    public void AnOverlaysOpaqueMeshHidesTheWorldAndItsSeeThroughMeshBlendsOverIt()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"plumtoe-overlay-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = WindowProcess.Run("--overlay", "--screenshot", shot, "--frames", "20");
            Assert.True(code == 0 && File.Exists(shot), $"the window run failed ({code}):\n{output}");
            var png = PngReader.Read(shot);
            // A 55 degree view 960 pixels high: 922 pixels at a distance of 1 across the middle row.
            var wall = png.Pixel(270, 500);
            var block = png.Pixel(270 - 138, 500);
            var pane = png.Pixel(270 + 138, 500);
            Assert.True(wall.r > 80 && Math.Abs(wall.r - wall.b) < 30, $"the wall is not grey in the middle: {wall}");
            Assert.True(block.r > 150 && block.g < 90 && block.b < 90, $"the overlay's block is not red over the wall: {block}");
            Assert.True(pane.b > wall.b + 20 && pane.r < wall.r - 20, $"the pane does not tint the wall blue: {pane} over {wall}");
            Assert.True(pane.r > 35, $"the wall does not show through the pane: {pane}");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
