using RoverRocket.Game.Shell;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Run;

/// <summary>
/// Lays out the meteor field once, before the first frame: <see cref="FieldSize"/> minus 10 copies spread up the
/// climb one spacing apart, at random sides. The templates offered grow with the rocket's number and the truck's level.
/// </summary>
public sealed class MeteorField : Behaviour
{
    /// <summary>The meteor templates: entry 0 from the first run, entry 1 from the middle tier, all of them at the top tier.</summary>
    public List<SceneObject> Templates = new();

    /// <summary>Vertical spacing between consecutive meteors, in units.</summary>
    public float Spacing;

    /// <summary>Field size: the climb is divided by this number, and this number minus 10 meteors are placed.</summary>
    public int FieldSize;

    /// <summary>Half the field's width across world x, in units.</summary>
    public const float HalfWidthX = 6.69f;

    /// <summary>Half the field's depth across world z, in units.</summary>
    public const float HalfDepthZ = 8f;

    /// <summary>
    /// How many of the first templates a field may use at rocket number <paramref name="rocketNumber"/> and truck level
    /// <paramref name="truckLevel"/>: one at first, two from rocket 4 or truck level 3, all from rocket 8 or truck level 9.
    /// </summary>
    public static int OfferedTemplates(int rocketNumber, int truckLevel, int templateCount)
    {
        int offered = rocketNumber > 7 || truckLevel >= 9 ? templateCount
            : rocketNumber > 3 || truckLevel >= 3 ? 2
            : 1;
        // A designer list shorter than the tier asks for offers what it has.
        return Math.Min(offered, templateCount);
    }

    protected override void OnStart()
    {
        var controller = RunController.Current;
        if (controller is null || FieldSize <= 0 || Templates.Count == 0)
        {
            return;
        }
        Spacing = controller.DistanceLeft / FieldSize;
        var prefs = Engine.Preferences;
        int r = SaveBounds.RocketStrength(Engine, prefs.GetInt(SaveKeys.RocketStrength));
        int t = SaveBounds.TruckLevel(Engine, prefs.GetInt(SaveKeys.TruckLevel));
        int offered = OfferedTemplates(r, t, Templates.Count);
        for (int i = 0; i < FieldSize - 10; i++)
        {
            float z = Random.Range(-HalfDepthZ, HalfDepthZ);
            float x = Random.Range(-HalfWidthX, HalfWidthX);
            int index = offered > 1 ? Random.Range(0, offered) : 0;
            var copy = Spawn(Templates[index], Transform);
            var at = copy.Transform.Position;
            copy.Transform.Position = new System.Numerics.Vector3(x, at.Y + Spacing * i, z);
        }
    }
}
