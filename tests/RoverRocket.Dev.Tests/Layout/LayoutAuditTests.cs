/*
 * Checks the layout audit against a real run scene in a 1920x1080 window: the scene as built must
 * give no fault, and each deliberately misplaced HUD part must be named in one. Every case moves
 * parts, runs one frame and audits again. xUnit constructs the class anew for each case, so a
 * moved part never carries over to the next.
 */
using System.Numerics;
using RoverRocket.Dev.Layout;
using RoverRocket.Game.Run;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.UI;

namespace RoverRocket.Dev.Tests.Layout;

public sealed class LayoutAuditTests
{
    private readonly GameWorld world;

    public LayoutAuditTests()
    {
        // The resize comes before the frame, so the frame is run at the size that the expected
        // fault texts name.
        world = GameWorld.AtRun();
        world.Engine.Screen.Resize(1920, 1080);
        world.Run(1);
    }

    /// <summary>
    /// Each row pairs a change, matched by its text in the switch below, with the start of the
    /// fault it must cause; an empty string means no fault at all. A misspelt change would move
    /// nothing.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "level on the meter", "overlap: RunHud/LevelText" },
        { "fuel past the edge", "outside the 1920x1080 window: RunHud/FuelPanel" },
        { "buttons over the rocket", "the play under the HUD: Rocket" },
        { "layered level on the meter", "" },
    };

    [Fact]
    public void TheRunAsBuilt_HasNoFault()
    {
        Assert.Empty(Check());
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Audit_NamesTheFaultOfAMisplacedPart_AndLetsALayeredOnePass(string change, string expected)
    {
        var level = Rect("RunHud/LevelText");
        var meter = Rect("RunHud/MeterText");
        switch (change)
        {
            case "level on the meter":
                level.anchoredPosition = meter.anchoredPosition;
                break;
            case "fuel past the edge":
                Rect("RunHud/FuelPanel").anchoredPosition += new Vector2(120f, 0f);
                break;
            case "buttons over the rocket":
                // The column slides from the right edge to the middle, where the rocket climbs.
                Rect("RunHud/UpgradeButtons").anchoredPosition += new Vector2(-430f, 0f);
                break;
            case "layered level on the meter":
                level.anchoredPosition = meter.anchoredPosition;
                // The position is the same as in the first case; only this flag differs, and it
                // alone must silence the overlap.
                level.layered = true;
                break;
        }
        world.Run(1);

        var faults = Check();

        if (expected.Length == 0)
        {
            Assert.Empty(faults);
        }
        else
        {
            // One matching fault is enough, since a moved part may cause others too.
            Assert.Contains(faults, f => f.StartsWith(expected, StringComparison.Ordinal));
        }
    }

    private List<string> Check()
    {
        var frame = LayoutAudit.Read(world.Engine, null, RunController.Current!.RocketBody);
        // These two checks keep an empty fault list meaningful: without a play area or HUD parts
        // the audit would have had nothing to compare.
        Assert.NotNull(frame.Play);
        Assert.NotEmpty(frame.Hud);
        return LayoutAudit.Check(frame);
    }

    private UiRect Rect(string path) => world.Find(path).GetComponent<UiRect>()!;
}
