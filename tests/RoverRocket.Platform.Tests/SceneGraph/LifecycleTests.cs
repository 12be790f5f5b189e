/*
 * Pins down which lifecycle callbacks a behaviour gets, in what order and in which frame, as its
 * object is built, shown, hidden, destroyed or unloaded. Tests describe a scene in world.Add, call
 * Load and step frames with Run. Probes write entries such as "A:Start" to the world's Journal,
 * and Take hands them over and empties it, so each check sees only what happened since the last
 * one. Small private behaviours and per-frame Spy callbacks make changes from inside a callback,
 * where ordering matters most.
 */
using System.Collections;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tests.Support;
using RoverRocket.Platform.Tweening;

namespace RoverRocket.Platform.Tests.SceneGraph;

public sealed class LifecycleTests
{
    [Fact]
    public void SceneBuild_CallbacksFollowHierarchyOrder_AfterEveryObjectExists()
    {
        var world = new World();
        // Starts at -1 so that the 0 checked later proves the build callback got to its last line.
        int entriesDuringBuild = -1;
        world.Add(0, scene =>
        {
            var a = scene.CreateObject("A");
            var b = scene.CreateObject("B");
            // Made after B, yet it comes before B in the hierarchy.
            var a1 = scene.CreateObject("A1", a);
            // Probes go on in the order A1a, B, A1, A, so the expected order can only come from
            // the hierarchy, not from when components were added.
            scene.CreateObject("A1a", a1).AddProbe(world.Journal);
            b.AddProbe(world.Journal);
            a1.AddProbe(world.Journal);
            a.AddProbe(world.Journal);
            entriesDuringBuild = world.Journal.Entries.Count;
        }).Load();

        Assert.Equal(0, entriesDuringBuild);
        // Create and Enabled come as a pair for each object, parent before child, rather than all
        // creations first.
        Assert.Equal(
            ["A:Create", "A:Enabled", "A1:Create", "A1:Enabled", "A1a:Create", "A1a:Enabled", "B:Create", "B:Enabled"],
            world.Journal.Take());

        // Every start comes before the first frame callback, so no behaviour is updated while
        // another still waits to start.
        world.Run(1);
        Assert.Equal(
            ["A:Start", "A1:Start", "A1a:Start", "B:Start", "A:Frame", "A1:Frame", "A1a:Frame", "B:Frame"],
            world.Journal.Take());
    }

    private sealed class Reader : Behaviour
    {
        public int Value;
        /// <summary>
        /// Both copies start at -1, which tells a callback that never ran from one that saw the
        /// default 0.
        /// </summary>
        public int SeenAtCreate = -1;
        public int SeenAtStart = -1;

        protected internal override void OnCreate() => SeenAtCreate = Value;

        protected internal override void OnStart() => SeenAtStart = Value;
    }

    private sealed class Setter : Behaviour
    {
        // Found, not linked: proves the later object already exists when this one is created.
        protected internal override void OnCreate() => FindFirst<Reader>()!.Value = 5;

        /// <summary>
        /// A different number from the one set at creation, so the reader shows which phase it
        /// caught: 5 at create, 9 at start.
        /// </summary>
        protected internal override void OnStart() => FindFirst<Reader>()!.Value = 9;
    }

    [Fact]
    public void Behaviour_SeesFieldsSetByAnEarlierOne_BeforeItsOwnCreationAndStart()
    {
        Reader? reader = null;
        var world = new World();
        world.Add(0, scene =>
        {
            // Made first, so its callback comes ahead of the reader's in each phase.
            scene.CreateObject("Setter").AddComponent<Setter>();
            reader = scene.CreateObject("Reader").AddComponent<Reader>();
        }).Load();
        world.Run(1);

        Assert.Equal(5, reader!.SeenAtCreate);
        Assert.Equal(9, reader.SeenAtStart);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ObjectMadeLiveMidFrame_IsCreatedAtOnce_StartsNextFrame(bool createdRatherThanShown)
    {
        var world = new World();
        world.Add(0, scene =>
        {
            // Acts in the second frame only, either making X from nothing or showing one that was
            // hidden during the build.
            scene.CreateObject("Maker").AddComponent<Spy>(s => s.Frame = spy =>
            {
                if (spy.Time.FrameCount != 2)
                {
                    return;
                }
                if (createdRatherThanShown)
                {
                    spy.Object.Scene!.CreateObject("X").AddProbe(world.Journal);
                }
                else
                {
                    spy.Object.Scene!.Find("X")!.SetActive(true);
                }
            });
            if (!createdRatherThanShown)
            {
                var x = scene.CreateObject("X");
                // Hidden before the scene goes live, so X has no callbacks at all until it is
                // shown.
                x.SetActive(false);
                x.AddProbe(world.Journal);
            }
        }).Load();

        world.Run(1);
        Assert.Empty(world.Journal.Take());
        world.Run(1);
        // Creation happens inside the SetActive or AddProbe call, but X joins the frame loop only
        // in the next frame, with Start and Frame together.
        Assert.Equal(["X:Create", "X:Enabled"], world.Journal.Take());
        world.Run(1);
        Assert.Equal(["X:Start", "X:Frame"], world.Journal.Take());
    }

    [Fact]
    public void SetActive_MidFrame_DisablesAtOnceAndResumesWithoutSecondStart()
    {
        var world = new World();
        world.Add(0, scene =>
        {
            // Switch comes before T in the hierarchy, so its change takes effect ahead of T's turn
            // in the same frame.
            scene.CreateObject("Switch").AddComponent<Spy>(s => s.Frame = spy =>
            {
                var target = spy.Object.Scene!.Find("T")!;
                if (spy.Time.FrameCount == 2)
                {
                    target.SetActive(false);
                }
                else if (spy.Time.FrameCount == 4)
                {
                    target.SetActive(true);
                }
            });
            scene.CreateObject("T").AddProbe(world.Journal);
        }).Load();
        world.Run(1);
        // Drops the entries of loading and of the first frame.
        world.Journal.Take();

        world.Run(1);
        // No T:Frame here: T was hidden before its turn came.
        Assert.Equal(["T:Disabled"], world.Journal.Take());
        world.Run(1);
        Assert.Empty(world.Journal.Take());
        world.Run(1);
        // T gets its frame callback in the very frame it is shown, and no second Start.
        Assert.Equal(["T:Enabled", "T:Frame"], world.Journal.Take());
    }

    /// <summary>Keeps a timer, a routine and two tweens going, counting what each delivers.</summary>
    private sealed class Busy : Behaviour
    {
        public int Ticks, RoutineSteps, TweenUpdates, Completions;
        public Routine? Loop;
        public Tween? Move;

        protected internal override void OnStart()
        {
            // Due after 30 frames, so it is still pending when the object is destroyed in the
            // third.
            Schedule(nameof(Tick), 0.5f);
            Loop = StartRoutine(Steps());
            Move = Transform.MoveTo(new(10, 0, 0), 1f).Updating(() => TweenUpdates++).Then(() => Completions++);
            // This tween moves no transform, so Object is passed to tie it to the object's life.
            Engine.Tweens.ValueTo(0, 1, 1f, _ => TweenUpdates++, Object).Then(() => Completions++);
        }

        private void Tick() => Ticks++;

        /// <summary>
        /// Never finishes by itself and resumes once a frame, so IsDone can only become true
        /// because the routine was dropped.
        /// </summary>
        private IEnumerator Steps()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroy_MidFrame_DisablesLeavesParentAndDropsEverythingItRan()
    {
        var world = new World();
        SceneObject? parent = null, victim = null, victimChild = null;
        Busy? busy = null;
        // These starting values would fail the checks below, so they also prove that the Killer's
        // callback ran.
        int childrenRightAfter = -1, transformChildrenRightAfter = -1;
        bool tweenPlayingRightAfter = true;
        world.Add(0, scene =>
        {
            // First in the hierarchy, so in the third frame it strikes before the victim's own
            // frame callback.
            scene.CreateObject("Killer").AddComponent<Spy>(s => s.Frame = spy =>
            {
                if (spy.Time.FrameCount == 3)
                {
                    victim!.Destroy();
                    // Read on the lines straight after Destroy: leaving the parent and stopping
                    // the tween must not wait for the end of the frame.
                    childrenRightAfter = parent!.Children.Count;
                    transformChildrenRightAfter = parent.Transform.ChildCount;
                    tweenPlayingRightAfter = busy!.Move!.IsPlaying;
                }
            });
            parent = scene.CreateObject("Parent");
            victim = scene.CreateObject("Victim", parent);
            victim.AddProbe(world.Journal);
            busy = victim.AddComponent<Busy>();
            victimChild = scene.CreateObject("VictimChild", victim);
            victimChild.AddProbe(world.Journal);
            scene.CreateObject("Sibling", parent).AddProbe(world.Journal);
        }).Load();
        world.Run(2);
        world.Journal.Take();

        world.Run(1);
        var probe = victim!.GetComponent<Probe>();
        // The whole subtree is disabled before any of it is destroyed, parent before child each
        // time, and the sibling still gets its frame.
        Assert.Equal(
            ["Victim:Disabled", "VictimChild:Disabled", "Victim:Destroyed", "VictimChild:Destroyed", "Sibling:Frame"],
            world.Journal.Take());
        // Only Sibling remains, in the object's list and in the transform's alike.
        Assert.Equal(1, childrenRightAfter);
        Assert.Equal(1, transformChildrenRightAfter);
        Assert.False(tweenPlayingRightAfter);
        Assert.DoesNotContain(victim, parent!.Children);
        // The variables still refer to the destroyed objects, so IsAlive is asked instead of
        // comparing with null.
        Assert.False(victim.IsAlive());
        Assert.False(victimChild!.IsAlive());
        Assert.False(busy.IsAlive());
        Assert.False(victim.Transform.IsAlive());
        Assert.False(busy!.IsScheduled("Tick"));
        Assert.True(busy.Loop!.IsDone);

        // Two seconds follow, longer than the half-second timer and the one-second tweens, so
        // anything left running would change these numbers or the position.
        var counts = (busy.Ticks, busy.RoutineSteps, busy.TweenUpdates, busy.Completions);
        var position = victim.Transform.Position;
        world.Run(120);
        Assert.Equal(counts, (busy.Ticks, busy.RoutineSteps, busy.TweenUpdates, busy.Completions));
        // Dropping a tween is not finishing it: its Then callback stays silent.
        Assert.Equal(0, busy.Completions);
        Assert.Equal(position, victim.Transform.Position);
        // Nothing else in this world starts tweens or routines, so the engine-wide counts must be
        // zero.
        Assert.Equal(0, world.Engine.Tweens.RunningCount);
        Assert.Equal(0, world.Engine.Routines.RunningCount);
        Assert.All(world.Journal.Take(), e => Assert.StartsWith("Sibling:", e));
    }

    /// <summary>
    /// A probe that also notes the game time of its start; -1 means it has not started.
    /// </summary>
    private sealed class StartClock : Probe
    {
        public double StartedAt = -1;

        protected internal override void OnStart()
        {
            StartedAt = Time.GameSeconds;
            base.OnStart();
        }
    }

    [Fact]
    public void ObjectHiddenAtCreation_IsCreatedAndStartedWhenShownTenSecondsLater()
    {
        var world = new World();
        SceneObject? late = null;
        StartClock? clock = null;
        world.Add(0, scene =>
        {
            late = scene.CreateObject("Late");
            late.SetActive(false);
            clock = late.AddComponent<StartClock>(p => p.Journal = world.Journal);
            // Active itself but under a hidden parent, so it has to wait as well.
            scene.CreateObject("LateChild", late).AddProbe(world.Journal);
        }).Load();

        // Ten seconds at 60 frames each.
        world.Run(600);
        Assert.Empty(world.Journal.Take());

        late!.SetActive(true);
        // Shown between frames, the objects are created on the spot, but Start waits for the next
        // frame.
        Assert.Equal(["Late:Create", "Late:Enabled", "LateChild:Create", "LateChild:Enabled"], world.Journal.Take());
        world.Run(1);
        Assert.Equal(["Late:Start", "LateChild:Start", "Late:Frame", "LateChild:Frame"], world.Journal.Take());
        // 600 hidden frames plus the one in which it starts, whose time is already counted when
        // OnStart runs. The frame length is narrowed to float and back so the expected sum uses
        // the single-precision step.
        Assert.Equal(601 * (double)(float)World.Frame, clock!.StartedAt, 6);
    }

    [Fact]
    public void ObjectHiddenBeforeItsFirstFrame_StartsOnlyOnceShownAgain()
    {
        var world = new World();
        StartClock? clock = null;
        world.Add(0, scene => clock = scene.CreateObject("Shy").AddComponent<StartClock>(p => p.Journal = world.Journal)).Load();
        // Hidden after Load but before any frame, so the object has been created and enabled but
        // not started.
        clock!.Object.SetActive(false);
        Assert.Equal(["Shy:Create", "Shy:Enabled", "Shy:Disabled"], world.Journal.Take());

        world.Run(60);
        Assert.Empty(world.Journal.Take());

        clock.Object.SetActive(true);
        world.Run(1);
        // Enabled comes a second time but Create does not, and the Start held back until now comes
        // before the first frame.
        Assert.Equal(["Shy:Enabled", "Shy:Start", "Shy:Frame"], world.Journal.Take());
        Assert.Equal(61 * (double)(float)World.Frame, clock.StartedAt, 6);
    }

    /// <summary>
    /// State of the behaviour when the ending strikes; only Live is both created and enabled at
    /// that moment.
    /// </summary>
    public enum Setup { Live, ComponentOff, NeverShown, HiddenEarlier }

    public enum Ending { HideSelf, HideParent, Destroy, Unload, Exit }

    /// <summary>
    /// Pairs each setup with each ending, 4 times 5 cases. A new Ending also needs its own branch
    /// in the test's switch, or nothing would end the behaviour.
    /// </summary>
    public static TheoryData<Setup, Ending> DisabledCases()
    {
        var data = new TheoryData<Setup, Ending>();
        foreach (var setup in Enum.GetValues<Setup>())
        {
            foreach (var ending in Enum.GetValues<Ending>())
            {
                data.Add(setup, ending);
            }
        }
        return data;
    }

    // The disabled callback comes only for a behaviour enabled and created at that moment, whatever ends it.
    [Theory]
    [MemberData(nameof(DisabledCases))]
    public void DisabledCallback_RunsOnlyForEnabledCreatedBehaviour_WhateverEndsIt(Setup setup, Ending ending)
    {
        var world = new World();
        SceneObject? parent = null, child = null;
        world.Add(0, scene =>
        {
            parent = scene.CreateObject("Parent");
            child = scene.CreateObject("Child", parent);
            child.AddComponent<Probe>(p =>
            {
                p.Journal = world.Journal;
                // Set while the component is being added, so in the ComponentOff case it is never
                // enabled.
                p.Enabled = setup != Setup.ComponentOff;
            });
            if (setup == Setup.NeverShown)
            {
                child.SetActive(false);
            }
        });
        // An empty scene to load in place of the first, which is how the Unload case unloads it.
        world.Add(1, _ => { });
        world.Load();
        world.Run(1);
        if (setup == Setup.HiddenEarlier)
        {
            child!.SetActive(false);
            world.Run(1);
        }
        // Also discards the Child:Disabled entry from the HiddenEarlier step, which must not count
        // towards the ending.
        world.Journal.Take();

        switch (ending)
        {
            case Ending.HideSelf: child!.SetActive(false); break;
            case Ending.HideParent: parent!.SetActive(false); break;
            case Ending.Destroy: child!.Destroy(); break;
            case Ending.Unload: world.Load(1); break;
            case Ending.Exit: world.Engine.Shutdown(); break;
        }

        // An exact count, so a callback delivered twice fails just as a missing one does.
        int expected = setup == Setup.Live ? 1 : 0;
        Assert.Equal(expected, world.Journal.Take().Count(e => e == "Child:Disabled"));
    }

    private sealed class RemovesItselfOnCreate : Behaviour
    {
        protected internal override void OnCreate() => DestroyComponent();
    }

    private sealed class RemovesItselfOnDisable : Behaviour
    {
        protected internal override void OnDisabled() => DestroyComponent();
    }

    public enum Removal { OnCreate, OnDisableByHiding, OnDisableByDestroy, OnDisableByUnload }

    // A component removing itself from inside a callback must not make the object skip the next one.
    [Theory]
    [InlineData(Removal.OnCreate)]
    [InlineData(Removal.OnDisableByHiding)]
    [InlineData(Removal.OnDisableByDestroy)]
    [InlineData(Removal.OnDisableByUnload)]
    public void ComponentRemovingItselfInACallback_NextComponentStillGetsIt(Removal removal)
    {
        var world = new World();
        SceneObject? obj = null;
        world.Add(0, scene =>
        {
            obj = scene.CreateObject("Obj");
            if (removal == Removal.OnCreate)
            {
                obj.AddComponent<RemovesItselfOnCreate>();
            }
            else
            {
                obj.AddComponent<RemovesItselfOnDisable>();
            }
            // Added after the remover on purpose: when a component leaves the list during a
            // callback, the next one is the one a plain index loop would skip.
            obj.AddProbe(world.Journal);
        });
        world.Add(1, _ => { });
        world.Load();
        world.Run(1);
        // Leaves out frame entries, so the list ends with Start although one frame has run.
        var entries = world.Journal.TakeLifecycle();
        Assert.Equal(["Obj:Create", "Obj:Enabled", "Obj:Start"], entries);

        switch (removal)
        {
            // The removal already happened while loading, and the check above has covered it.
            case Removal.OnCreate: return;
            case Removal.OnDisableByHiding: obj!.SetActive(false); break;
            case Removal.OnDisableByDestroy: obj!.Destroy(); break;
            case Removal.OnDisableByUnload: world.Load(1); break;
        }
        // Only the first entry is compared, since destroying and unloading may journal more after
        // it.
        Assert.Equal("Obj:Disabled", world.Journal.Take().First());
        // Hiding leaves the probe in place but not live, while destroying and unloading end the
        // object itself.
        Assert.True(obj!.GetComponent<Probe>() is { IsLive: false } || !obj.IsAlive());
    }

    private sealed class RemovesItselfOnDestroyed : Behaviour
    {
        /// <summary>
        /// Should end at 1; a callback that set itself off again would push it higher.
        /// </summary>
        public int Calls;

        // The bound keeps a regression from overflowing the stack.
        protected internal override void OnDestroyed()
        {
            if (++Calls < 3)
            {
                DestroyComponent();
            }
        }
    }

    [Fact]
    public void DestroyedCallback_RemovingItsOwnComponent_RunsOnce()
    {
        var world = new World();
        RemovesItselfOnDestroyed? remover = null;
        world.Add(0, scene => remover = scene.CreateObject("Obj").AddComponent<RemovesItselfOnDestroyed>()).Load();
        world.Run(1);

        // Destroys the whole object, so the component asks for its own removal while already being
        // destroyed.
        remover!.Object.Destroy();

        Assert.Equal(1, remover.Calls);
        Assert.False(remover.IsAlive());
    }
}
