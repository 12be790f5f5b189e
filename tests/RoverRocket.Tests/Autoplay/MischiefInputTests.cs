/*
 * Tests MischiefInput, which wraps another input sampler and now and then takes over with a burst
 * of random input. RhythmPlayer is the wrapped player, predictable from the frame index, and
 * EmptyWorld runs the pair in an engine whose scene does nothing. One test compares the frame the
 * game sees with the frame before it and with the player's own; the other records whole runs and
 * compares them by seed.
 */
using System.Numerics;
using RoverRocket.Autoplay;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Tests.Autoplay;

/// <summary>Bursts of random input over a player: the game must see consistent presses and get the player back after each burst.</summary>
public sealed class MischiefInputTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>A player with a rhythm: the stick sweeps, the pointer holds 40 frames of every 90 at one of eight points, Space is held now and then.</summary>
    private sealed class RhythmPlayer : InputSampler
    {
        /// <summary>
        /// What the player asked for at its latest read; the test compares it with what the game
        /// saw.
        /// </summary>
        public InputFrame Last;

        protected override void Read(Engine engine, long frameIndex, ref InputFrame frame)
        {
            frame.StickHorizontal = frameIndex % 100 / 100f;
            frame.StickVertical = -(frameIndex % 37) / 37f;
            bool hold = frameIndex % 90 < 40;
            // Edges come from comparing the wanted state with the held state in frame. This relies
            // on frame arriving with the held state of the previous read and with its edge flags
            // cleared, since nothing here clears them.
            if (hold && !frame.PointerHeld)
            {
                frame.PointerPressed = true;
                // The point is chosen at the press and stays for the hold. Frame 270 gives 270 /
                // 90 % 8 = 3, so X is 0.4; over eight holds X goes from 0.1 to 0.8.
                frame.PointerViewport = new Vector2(0.1f + frameIndex / 90 % 8 * 0.1f, 0.5f);
            }
            if (!hold && frame.PointerHeld)
            {
                frame.PointerReleased = true;
            }
            frame.PointerHeld = hold;
            bool space = frameIndex % 500 < 120;
            ulong bit = InputKeys.Bit(InputKey.Space);
            // Only a change of state gets in here, so the XOR always flips the bit to the wanted
            // state and exactly one edge is reported.
            if (space != ((frame.KeysHeld & bit) != 0))
            {
                frame.KeysHeld ^= bit;
                if (space)
                {
                    frame.KeysPressed |= bit;
                }
                else
                {
                    frame.KeysReleased |= bit;
                }
            }
            Last = frame;
        }
    }

    private static Engine EmptyWorld(InputSampler input)
    {
        var registry = new SceneRegistry();
        registry.Register(0, "Empty", _ => { });
        var engine = new Engine(registry, new EngineOptions { ThrowOnError = true }) { Input = input };
        engine.Scenes.Load(0);
        return engine;
    }

    [Fact]
    public void Bursts_ComeAndGo_WithEdgesThatMatchTheHeldState_AndThePlayerGetsItsInputBack()
    {
        var player = new RhythmPlayer();
        var mischief = new MischiefInput(player, new GameRandom(7));
        var engine = EmptyWorld(mischief);
        var input = InputState.Of(engine);
        bool wasHeld = false;
        ulong wasKeys = 0;
        bool wasInBurst = false;
        int burstFrames = 0, burstPresses = 0, handbacksHolding = 0;
        var burstSticks = new HashSet<float>();
        // 36,000 frames, ten minutes at 60 frames a second.
        const int Frames = 60 * 600;

        for (int i = 0; i < Frames; i++)
        {
            engine.RunFrame(Frame);
            var f = input.Frame;

            // A press goes down only from up, a release only from down, and the held flag follows the edge.
            Assert.False(f.PointerPressed && !f.PointerReleased && (wasHeld || !f.PointerHeld), $"press at frame {i} while already held or not held after");
            Assert.False(f.PointerReleased && !f.PointerPressed && (!wasHeld || f.PointerHeld), $"release at frame {i} while not held or still held after");
            // The same rule for keys, as bit masks: a key pressed and not released in this frame
            // must have been up before and be held now. A bit left over marks a key that breaks
            // this, such as Space pressed again while in wasKeys. Keys with both edges in one
            // frame are left out, as they may end either way.
            Assert.Equal(0UL, f.KeysPressed & ~f.KeysReleased & (wasKeys | ~f.KeysHeld));
            Assert.Equal(0UL, f.KeysReleased & ~f.KeysPressed & (~wasKeys | f.KeysHeld));

            if (mischief.InBurst)
            {
                burstFrames++;
                burstPresses += f.PointerPressed ? 1 : 0;
                burstSticks.Add(f.StickHorizontal);
            }
            else
            {
                // Outside a burst the game sees the player, with a press made up for a hold the burst interrupted.
                var p = player.Last;
                Assert.Equal((p.StickHorizontal, p.StickVertical, p.PointerHeld, p.KeysHeld), (f.StickHorizontal, f.StickVertical, f.PointerHeld, f.KeysHeld));
                if (p.PointerHeld)
                {
                    // The pointer's place is compared only during a hold; without one it may
                    // differ from the player's.
                    Assert.Equal(p.PointerViewport, f.PointerViewport);
                }
                // First frame after a burst with the player holding. The player's own press may
                // have passed during the burst, so the game needs a new one to see the hold begin.
                if (wasInBurst && p.PointerHeld)
                {
                    handbacksHolding++;
                    Assert.True(f.PointerPressed, $"the player's hold at frame {i} did not go down again after the burst");
                }
            }
            // Stored last, because the checks above need the state of the previous frame.
            wasHeld = f.PointerHeld;
            wasKeys = f.KeysHeld;
            wasInBurst = mischief.InBurst;
        }

        // Wide bounds for a random process: 20 to 100 bursts in ten minutes is one every 6 to 30
        // seconds on average, taking up 1,800 to 12,000 frames.
        Assert.InRange(mischief.Bursts, 20, 100);
        Assert.InRange(burstFrames, Frames / 20, Frames / 3);
        Assert.True(mischief.Reloads > 0, "no R release in ten minutes of mischief");
        Assert.True(burstPresses > 2 * mischief.Bursts, $"{burstPresses} presses in {mischief.Bursts} bursts");
        Assert.True(burstSticks.Count > mischief.Bursts, "the stick hardly moved in the bursts");
        // Without such a burst the check for the repeated press above would never have run.
        Assert.True(handbacksHolding > 0, "no burst ended while the player held the pointer");
    }

    [Fact]
    public void SameSeed_GivesTheSameFrames_AnotherSeedOthers()
    {
        // Each call builds its own player, random source and engine, so the seed is the only thing
        // that differs between runs.
        string Record(ulong seed)
        {
            var mischief = new MischiefInput(new RhythmPlayer(), new GameRandom(seed));
            var text = new StringWriter();
            // Attached before the first frame so that the text covers the whole run.
            mischief.Recorder = new InputRecorder(text);
            var engine = EmptyWorld(mischief);
            for (int i = 0; i < 60 * 120; i++)
            {
                engine.RunFrame(Frame);
            }
            return text.ToString();
        }

        string first = Record(3);

        Assert.Equal(first, Record(3));
        Assert.NotEqual(first, Record(4));
    }
}
