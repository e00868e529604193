/*
 * Checks that LevelFile.Parse turns a level's text into data, and that it refuses faulty text with
 * an exception naming the file and the field. The tests start from one good text and derive
 * variants by replacing a piece of it, so a variant differs from a working level in one place.
 */
using Plumtoe.Engine;
using Plumtoe.Game.ReriDoda;

namespace Plumtoe.Game.Tests.ReriDoda;

public class LevelFileTests
{
    /// <summary>
    /// The other tests find pieces of this text by exact match, spaces included. If a piece is
    /// respelled here, its Replace changes nothing, the text stays valid and the test that expected
    /// a fault fails.
    /// </summary>
    const string Good = """
        {
          "ground": { "center": [0, -0.5, 30], "size": [14, 1, 80], "color": "#7bc67b" },
          "hero": { "speed": 9 },
          "groups": [
            { "start": [0, 0, 0], "enemies": [ { "template": "gunner", "position": [0, 0, 8] } ] }
          ],
          "props": [ { "template": "crate", "position": [1, 0, 4], "tag": "Obstacle" } ]
        }
        """;

    [Fact]
    public void AGoodFileGivesItsGroupsPropsAndSettings()
    {
        var d = LevelFile.Parse("DHLevel001.json", Good);
        Assert.Single(d.groups);
        Assert.Equal("gunner", d.groups[0].enemies[0].template);
        Assert.Equal(9f, d.hero.speed);
        Assert.Equal("Obstacle", d.props[0].tag);
        Assert.Null(d.groups[0].enemies[0].path);

        // Adds a path after the enemy's position: one segment of four points, which must arrive in
        // the order written. Without the key the path is null, as checked above.
        var curved = LevelFile.Parse("DHLevel001.json", Good.Replace("[0, 0, 8] }", "[0, 0, 8], \"path\": [[[0,0,0], [2,0,2], [-2,0,4], [0,0,6]]] }"));
        Assert.Equal(new BezierSegment(new(0, 0, 0), new(2, 0, 2), new(-2, 0, 4), new(0, 0, 6)), Assert.Single(curved.groups[0].enemies[0].path!));
    }

    /// <summary>
    /// A row holds the text, the exact field expected and a part of the message. Fields are written
    /// as paths with indexes from 0, so groups[0].enemies[0] is the first enemy of the first group
    /// and size[2] the third number. Text that is not valid JSON has no field to name, so the line
    /// takes its place.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "{ \"ground\": ", "line 1", "does not parse" },
        { Good.Replace("\"gunner\"", "\"gunnr\""), "groups[0].enemies[0].template", "no enemy template named 'gunnr'" },
        { Good.Replace("\"crate\"", "\"cannon\""), "props[0].template", "no prop template named 'cannon'" },
        { Good.Replace("\"Obstacle\"", "\"Obstacel\""), "props[0].tag", "no tag named 'Obstacel'" },
        { Good.Replace("\"start\": [0, 0, 0], ", ""), "groups[0].start", "is missing" },
        { Good.Replace("\"speed\": 9", "\"speed\": -1"), "hero.speed", "must be between 0.001 and 100" },
        // Numbers that pass as numbers but break the game: a ground that would take minutes to stripe, a hero
        // too thin for the physics, an enemy firing every frame, a prop flung out of the arena.
        { Good.Replace("[14, 1, 80]", "[14, 1, 1e6]"), "ground.size[2]", "must be between 0.001 and 1000" },
        { Good.Replace("[14, 1, 80]", "[14, 0, 80]"), "ground.size[1]", "must be between 0.001 and 1000" },
        { Good.Replace("\"speed\": 9", "\"speed\": 9, \"reach\": 1e-30"), "hero.reach", "must be between 0.1 and 10" },
        { Good.Replace("\"speed\": 9", "\"speed\": 1e30"), "hero.speed", "must be between" },
        { Good.Replace("[0, 0, 8] }", "[0, 0, 8], \"shootInterval\": -1 }"), "groups[0].enemies[0].shootInterval", "must be between 0.1 and 600" },
        { Good.Replace("[0, 0, 8] }", "[0, 0, 8], \"bulletSpeed\": 1e-30 }"), "groups[0].enemies[0].bulletSpeed", "must be between" },
        { Good.Replace("[1, 0, 4]", "[1e5, 0, 4]"), "props[0].position[0]", "must be between -1000 and 1000" },
        { Good.Replace("\"hero\": { \"speed\": 9 }", "\"camera\": { \"fieldOfView\": 0 }"), "camera.fieldOfView", "must be between 10 and 150" },
        { Good.Replace("[0, 0, 8]", "[0, 8]"), "groups[0].enemies[0].position", "must be [x, y, z]" },
        { Good.Replace("\"#7bc67b\"", "\"green\""), "ground.color", "must be a colour" },
        { Good.Replace("[0, 0, 8] }", "[0, 0, 8], \"path\": [[[0,0,0], [1,0,2], [1,0,4]]] }"), "groups[0].enemies[0].path[0]", "must be four points" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyFileIsRefusedNamingTheFileAndTheField(string text, string field, string problem)
    {
        // The file name is passed along for the message; the content comes from the text argument.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("DHLevel004.json", text));
        Assert.Equal("DHLevel004.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        // The message has to open with the file and the field, so whoever edits a level sees first
        // where to look.
        Assert.StartsWith("DHLevel004.json: field " + field, e.Message);
    }
}
