/*
 * Checks what Scene.Spawn produces from a template tree: copied values, remapped references,
 * callback order and placement. Each test builds a Fixture, whose Rover template holds Wheel (with
 * Hub below it), Horn and Light, plus a Driver with one field for each kind of value a copy has to
 * handle. The Fixture also loads a scene with Garage, an object outside the template, and Dock, a
 * turned parent to spawn under. Tests then spawn a copy and compare it with the template, which
 * must itself stay unchanged and receive no callbacks.
 */
using System.Numerics;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.Support;

namespace RoverRocket.Platform.Tests.SceneGraph;

public sealed class TemplateCopyTests
{
    private sealed class Driver : Probe
    {
        public float Speed;
        public string Label = "";
        public List<int> Gears = new();
        public int[] Ratios = [];
        public Transform? Wheel;
        public Probe? WheelProbe;
        public Driver? Self;
        public SceneObject? Outside;
        public List<Transform> Parts = new();
        /// <summary>
        /// Private running state, as opposed to the public fields: a copy starts again at 0
        /// whatever the template has counted.
        /// </summary>
        private int trips;

        public int Trips => trips;

        public void Drive() => trips++;
    }

    private sealed class Fixture
    {
        public readonly World World = new();
        public readonly SceneObject Template;
        public readonly Driver TemplateDriver;
        public SceneObject? Garage, Dock;

        public Fixture()
        {
            var journal = World.Journal;
            Template = SceneObject.CreateTemplate("Rover");
            Template.Tag = "Player";
            Template.Transform.LocalPosition = new(5, 0, 0);
            // A turn, an offset and a scale that differ from the defaults, so a test can tell
            // whether a spawn kept or replaced each of them.
            Template.Transform.LocalRotation = EulerMath.FromEuler(0, 30, 0);
            Template.Transform.LocalScale = new(2, 2, 2);
            var wheel = SceneObject.CreateTemplate("Wheel", Template);
            wheel.Transform.LocalPosition = new(0, -1, 1);
            var wheelProbe = wheel.AddProbe(journal);
            SceneObject.CreateTemplate("Hub", wheel).AddProbe(journal);
            // Disabled component on an active object: its copy gets Create but neither Enabled nor
            // Start.
            SceneObject.CreateTemplate("Horn", Template).AddComponent<Probe>(p => { p.Journal = journal; p.Enabled = false; });
            var light = SceneObject.CreateTemplate("Light", Template);
            // Inactive object: its copy gets no callback at all until someone activates it.
            light.SetActive(false);
            light.AddProbe(journal);

            // Has to be loaded before the Driver is added, because Garage is assigned by this
            // builder and the Driver stores it.
            World.Add(0, scene =>
            {
                Garage = scene.CreateObject("Garage");
                Dock = scene.CreateObject("Dock");
                Dock.Transform.SetPositionAndRotation(new(0, 5, 0), EulerMath.FromEuler(0, 90, 0));
            }).Load();
            TemplateDriver = Template.AddComponent<Driver>(d =>
            {
                d.Journal = journal;
                d.Speed = 3.5f;
                d.Label = "fast";
                d.Gears = [1, 2];
                d.Ratios = [3, 4];
                d.Wheel = wheel.Transform;
                d.WheelProbe = wheelProbe;
                d.Outside = Garage;
                d.Parts = [wheel.Transform, Garage!.Transform];
            });
            TemplateDriver.Self = TemplateDriver;
            // Brings the template's count to 1, so that a copied count could not pass for a fresh
            // 0.
            TemplateDriver.Drive();
            // Gives the template a frame in which it could wrongly receive callbacks; the journal
            // is later expected to be empty.
            World.Run(1);
        }
    }

    [Fact]
    public void Copy_KeepsNameTagAndDesignerValues_WithFreshStateAndOwnLists()
    {
        var f = new Fixture();

        var copy = f.World.Scene.Spawn(f.Template, Vector3.Zero, Quaternion.Identity);
        var driver = copy.GetComponent<Driver>()!;

        Assert.Equal("Rover", copy.Name);
        Assert.Equal("Player", copy.Tag);
        Assert.NotSame(f.TemplateDriver, driver);
        Assert.Equal(3.5f, driver.Speed);
        Assert.Equal("fast", driver.Label);
        Assert.Equal(0, driver.Trips);
        Assert.Equal([1, 2], driver.Gears);
        Assert.Equal([3, 4], driver.Ratios);
        Assert.NotSame(f.TemplateDriver.Gears, driver.Gears);
        Assert.NotSame(f.TemplateDriver.Ratios, driver.Ratios);
        // Changing the copy's list and array shows that neither shares storage with the template,
        // beyond the references being different.
        driver.Gears.Add(3);
        driver.Ratios[0] = 9;
        Assert.Equal([1, 2], f.TemplateDriver.Gears);
        Assert.Equal([3, 4], f.TemplateDriver.Ratios);
        Assert.False(copy.FindChild("Horn")!.GetComponent<Probe>()!.Enabled);
    }

    [Fact]
    public void Copy_RemapsReferencesIntoTheTemplateTree_AndKeepsOthers()
    {
        var f = new Fixture();

        var copy = f.World.Scene.Spawn(f.Template, Vector3.Zero, Quaternion.Identity);
        var driver = copy.GetComponent<Driver>()!;
        var wheel = copy.FindChild("Wheel")!;

        Assert.Same(wheel.Transform, driver.Wheel);
        Assert.Same(wheel.GetComponent<Probe>(), driver.WheelProbe);
        Assert.Same(driver, driver.Self);
        Assert.Same(f.Garage, driver.Outside);
        // One list mixes both cases: the wheel entry is swapped for the copy's own wheel, while
        // Garage, outside the template, stays the same object.
        Assert.Equal([wheel.Transform, f.Garage!.Transform], driver.Parts);
        // Remapping must write to the copy only; the template still points at itself.
        Assert.Same(f.TemplateDriver, f.TemplateDriver.Self);
    }

    [Fact]
    public void Copy_IsCreatedAtOnceInHierarchyOrder_StartsNextFrame_TemplateGetsNothing()
    {
        var f = new Fixture();
        Assert.Empty(f.World.Journal.Take());

        var copy = f.World.Scene.Spawn(f.Template, Vector3.Zero, Quaternion.Identity);

        // Depth first: each object gets Create and Enabled before its children get anything. Horn
        // stops at Create because its probe is disabled, and Light is absent because it is
        // inactive.
        Assert.Equal(
            ["Rover:Create", "Rover:Enabled", "Wheel:Create", "Wheel:Enabled", "Hub:Create", "Hub:Enabled", "Horn:Create"],
            f.World.Journal.Take());
        f.World.Run(1);
        Assert.Equal(["Rover:Start", "Wheel:Start", "Hub:Start"], f.World.Journal.TakeLifecycle());

        // Activation supplies the callbacks held back at spawn, at once and without waiting for a
        // frame.
        copy.FindChild("Light")!.SetActive(true);
        Assert.Equal(["Light:Create", "Light:Enabled"], f.World.Journal.Take());
    }

    [Fact]
    public void Copy_AtPositionAndRotation_PlacesTheRootKeepingChildrenLocal()
    {
        var f = new Fixture();
        var rotation = EulerMath.FromEuler(0, 90, 0);

        // The given position and rotation replace the template's own (5,0,0) and 30° yaw, while
        // its scale of 2 is kept.
        var copy = f.World.Scene.Spawn(f.Template, new(10, 0, 0), rotation);

        Assert.Null(copy.Parent);
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.Position);
        AssertSameRotation(rotation, copy.Transform.Rotation);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        var wheel = copy.FindChild("Wheel")!.Transform;
        Assert.Equal(new Vector3(0, -1, 1), wheel.LocalPosition);
        // Local (0,-1,1) scaled by 2 and turned 90° about Y lands at (2,-2,0) from the root.
        AssertNear(new Vector3(12, -2, 0), wheel.Position);
    }

    [Fact]
    public void Copy_UnderAParent_KeepsTheTemplatesLocalPlacement()
    {
        var f = new Fixture();

        var copy = f.World.Scene.Spawn(f.Template, f.Dock!.Transform);

        Assert.Same(f.Dock, copy.Parent);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.LocalPosition);
        AssertSameRotation(f.Template.Transform.LocalRotation, copy.Transform.LocalRotation);
        AssertNear(f.Dock.Transform.TransformPoint(new(5, 0, 0)), copy.Transform.Position);
        // Worked by hand, so an error shared by TransformPoint and Position would still show:
        // Dock's 90° yaw turns local (5,0,0) into (0,0,-5), and its position adds (0,5,0).
        AssertNear(new Vector3(0, 5, -5), copy.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value. A dot product
    /// above 0.99999 allows a difference of about half a degree.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
