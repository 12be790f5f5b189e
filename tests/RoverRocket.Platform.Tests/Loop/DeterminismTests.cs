/*
 * Shows that a run depends on nothing but its seed. Wanderers draw random numbers from tweens,
 * timers, routines and physics steps, so a change in the order in which these run shifts later
 * draws and moves the objects. Run builds the scene, plays 300 frames and lists each object's path
 * and position; the test compares such lists for equal and different seeds.
 */
using System.Collections;
using System.Numerics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.Support;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Platform.Tests.Loop;

public sealed class DeterminismTests
{
    /// <summary>Wanders by random tweens, nudges itself on a timer and now and then spawns a random copy of a template.</summary>
    private sealed class Wanderer : Behaviour
    {
        /// <summary>
        /// Set only on the five objects the scene starts with. The template's own Wanderer has
        /// none, so in its copies Spawning ends at once and copies do not spawn further copies.
        /// </summary>
        public SceneObject? Template;

        protected internal override void OnStart()
        {
            Next();
            Schedule(nameof(Nudge), Random.Range(0.1f, 0.5f));
            StartRoutine(Spawning());
        }

        protected internal override void OnPhysicsStep() => Transform.LocalPosition += new Vector3(0, Random.Range(-0.01f, 0.01f), 0);

        /// <summary>
        /// Each tween starts the next when it ends, so the chain lasts as long as the object. The
        /// integer Range leaves out its maximum, giving easings 0 to 15.
        /// </summary>
        private void Next() =>
            Transform.MoveTo(Random.InsideUnitSphere() * 10f, Random.Range(0.2f, 1f)).Eased((Ease)Random.Range(0, 16)).Then(Next);

        private void Nudge()
        {
            Transform.LocalPosition += Random.OnUnitSphere();
            // A scheduled call fires once, so the timer has to set itself again.
            Schedule(nameof(Nudge), Random.Range(0.1f, 0.5f));
        }

        private IEnumerator Spawning()
        {
            while (Template is not null)
            {
                yield return Wait.Seconds(Random.Range(0.5f, 1.5f));
                var copy = Spawn(Template, Random.InsideUnitSphere() * 5f, EulerMath.FromEuler(0, Random.Range(0f, 360f), 0));
                // A lifetime of 1 to 2 seconds falls inside the 5 seconds simulated, so objects
                // are destroyed during the run as well as spawned.
                copy.Destroy(Random.Range(1f, 2f));
            }
        }
    }

    private static List<(string, Vector3)> Run(ulong seed)
    {
        var world = new World(seed);
        world.Add(0, scene =>
        {
            scene.SetService<IFixedStepSystem>(new FakePhysics());
            var template = SceneObject.CreateTemplate("Copy");
            template.AddComponent<Wanderer>();
            for (int i = 0; i < 5; i++)
            {
                scene.CreateObject($"W{i}").AddComponent<Wanderer>(w => w.Template = template);
            }
        }).Load();

        world.Run(300);

        var positions = new List<(string, Vector3)>();
        // Lists a parent before its children, in sibling order, so a difference in order fails the
        // comparison too.
        void Collect(SceneObject o)
        {
            positions.Add((o.Path, o.Transform.Position));
            foreach (var child in o.Children)
            {
                Collect(child);
            }
        }
        foreach (var root in world.Scene.Roots)
        {
            Collect(root);
        }
        return positions;
    }

    [Fact]
    public void SameSeed_RunTwice_GivesTheSameObjectsInTheSamePlaces()
    {
        var first = Run(42);

        // Positions are compared exactly, with no tolerance.
        Assert.Equal(first, Run(42));
        // Five is what the scene starts with; without copies the test would not cover spawning.
        Assert.True(first.Count > 5, "the scene should have spawned copies");
        Assert.NotEqual(first, Run(43));
    }
}
