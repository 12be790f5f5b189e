using System.Numerics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;

namespace RoverRocket.Autoplay;

/// <summary>
/// Another sampler's input with bursts of nonsense mixed in, for soak runs. Now and then, for a few seconds, random
/// stick pushes, taps and drags anywhere on the screen and presses of the reload key (R) replace the wrapped player's
/// input; then the player gets its control back, so the game still gets somewhere. The player reads every frame,
/// bursts included, so it keeps up with the game while its input is ignored. Times are real seconds of the host's
/// frames (headless: 1/60 s each); the generator is its own, so the game's random numbers stay those of the seed.
/// </summary>
public sealed class MischiefInput : InputSampler
{
    // Calm spells between bursts, and burst lengths, in real seconds.
    private const float CalmMinSeconds = 6f;
    private const float CalmMaxSeconds = 20f;
    private const float BurstMinSeconds = 1f;
    private const float BurstMaxSeconds = 4f;

    // Chances of each gesture within a burst; the rest are drags. The reload key is kept rare: each release reloads the scene.
    private const float StickShare = 0.35f;
    private const float TapShare = 0.30f;
    private const float ReloadShare = 0.04f;

    private enum Gesture
    {
        None,
        Stick,
        Tap,
        Drag,
        Reload,
    }

    private readonly InputSampler player;
    private InputFrame playerFrame;
    private bool inBurst;
    private double nextBurstAt;
    private double burstEndsAt;
    private Gesture gesture;
    private bool gestureBegun;
    private double gestureStartsAt;
    private double gestureEndsAt;
    private Vector2 from;
    private Vector2 to;

    public MischiefInput(InputSampler player, GameRandom random)
    {
        this.player = player;
        Random = random;
        nextBurstAt = random.Range(CalmMinSeconds, CalmMaxSeconds);
    }

    public GameRandom Random { get; }

    /// <summary>Random input replaces the player's this frame.</summary>
    public bool InBurst => inBurst;

    /// <summary>Bursts begun so far.</summary>
    public int Bursts { get; private set; }

    /// <summary>Reload-key releases sent so far (each reloads the scene the game is in).</summary>
    public int Reloads { get; private set; }

    protected override void Read(Engine engine, long frameIndex, ref InputFrame frame)
    {
        player.ReadInto(engine, ref playerFrame);
        double now = engine.Clock.RealSeconds;
        if (!inBurst && now >= nextBurstAt)
        {
            inBurst = true;
            Bursts++;
            burstEndsAt = now + Random.Range(BurstMinSeconds, BurstMaxSeconds);
            // The first burst frame only lets go of what the player held, so no press lands on top of the player's.
            LetGo(ref frame);
            return;
        }
        if (inBurst && gesture == Gesture.None)
        {
            if (now >= burstEndsAt)
            {
                inBurst = false;
                nextBurstAt = now + Random.Range(CalmMinSeconds, CalmMaxSeconds);
            }
            else
            {
                Begin(now);
            }
        }
        if (inBurst)
        {
            Play(now, ref frame);
            return;
        }
        Follow(playerFrame, ref frame);
    }

    private void Begin(double now)
    {
        float roll = Random.Value;
        gesture = roll < ReloadShare ? Gesture.Reload
            : roll < ReloadShare + StickShare ? Gesture.Stick
            : roll < ReloadShare + StickShare + TapShare ? Gesture.Tap
            : Gesture.Drag;
        float seconds = gesture switch
        {
            Gesture.Stick => Random.Range(0.2f, 1.0f),
            Gesture.Tap => Random.Range(0.03f, 0.12f),
            Gesture.Drag => Random.Range(0.3f, 1.5f),
            _ => Random.Range(0.05f, 0.2f),
        };
        from = new Vector2(Random.Value, Random.Value);
        to = gesture == Gesture.Drag ? new Vector2(Random.Value, Random.Value) : from;
        if (gesture == Gesture.Stick)
        {
            // Stick values in [-1, 1] on both axes, corners included.
            from = from * 2f - Vector2.One;
        }
        gestureStartsAt = now;
        gestureEndsAt = now + seconds;
        gestureBegun = false;
    }

    private void Play(double now, ref InputFrame frame)
    {
        frame.StickHorizontal = 0f;
        frame.StickVertical = 0f;
        bool first = !gestureBegun;
        bool last = now >= gestureEndsAt && !first;
        gestureBegun = true;
        switch (gesture)
        {
            case Gesture.Stick:
                if (!last)
                {
                    frame.StickHorizontal = from.X;
                    frame.StickVertical = from.Y;
                }
                break;
            case Gesture.Tap:
            case Gesture.Drag:
                float t = (float)Math.Clamp((now - gestureStartsAt) / (gestureEndsAt - gestureStartsAt), 0.0, 1.0);
                frame.PointerViewport = Vector2.Lerp(from, to, t);
                if (first)
                {
                    frame.PointerHeld = true;
                    frame.PointerPressed = true;
                }
                else if (last)
                {
                    frame.PointerHeld = false;
                    frame.PointerReleased = true;
                }
                break;
            case Gesture.Reload:
                ulong r = InputKeys.Bit(InputKey.R);
                if (first)
                {
                    frame.KeysHeld |= r;
                    frame.KeysPressed |= r;
                }
                else if (last)
                {
                    frame.KeysHeld &= ~r;
                    frame.KeysReleased |= r;
                    Reloads++;
                }
                break;
        }
        if (last)
        {
            gesture = Gesture.None;
        }
    }

    private static void LetGo(ref InputFrame frame)
    {
        frame.StickHorizontal = 0f;
        frame.StickVertical = 0f;
        if (frame.PointerHeld)
        {
            frame.PointerHeld = false;
            frame.PointerReleased = true;
        }
        frame.KeysReleased |= frame.KeysHeld;
        frame.KeysHeld = 0;
    }

    /// <summary>
    /// Passes the player's frame on, with the edges it needs against what was really held: a press the player began
    /// during a burst still holds, so it goes down now; a release of a press the game never saw is dropped.
    /// </summary>
    private static void Follow(in InputFrame player, ref InputFrame frame)
    {
        bool wasHeld = frame.PointerHeld;
        ulong wasKeys = frame.KeysHeld;
        frame.StickHorizontal = player.StickHorizontal;
        frame.StickVertical = player.StickVertical;
        frame.PointerViewport = player.PointerViewport;
        frame.PointerHeld = player.PointerHeld;
        frame.PointerPressed = player.PointerPressed || (player.PointerHeld && !wasHeld);
        frame.PointerReleased = (player.PointerReleased && (wasHeld || player.PointerPressed)) || (wasHeld && !player.PointerHeld);
        frame.KeysHeld = player.KeysHeld;
        frame.KeysPressed = player.KeysPressed | (player.KeysHeld & ~wasKeys);
        frame.KeysReleased = (player.KeysReleased & (wasKeys | player.KeysPressed)) | (wasKeys & ~player.KeysHeld);
    }
}
