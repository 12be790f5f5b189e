using System.Numerics;
using RoverRocket.Platform.Audio;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.UI;

/// <summary>One rectangle as the walk reaches it: where it is on screen and what it inherits from above.</summary>
public readonly record struct UiNode(Rect Screen, float PixelScale, float Alpha, bool Greyed);

/// <summary>Receives each visible rectangle of a canvas in drawing order (parents before children, siblings in order).</summary>
public interface IUiVisitor
{
    void Visit(UiRect rect, in UiNode node);
}

/// <summary>
/// The user interface of the engine: live canvases and 3D labels, the popups, and the pointer routing that runs in the
/// input phase. The topmost target under the pointer takes a press (the last drawn: later siblings, children over
/// parents, higher canvas sort orders); a press on no target inside a joystick's area starts the joystick. A key press
/// then taps every live button that lists the key, in the order the buttons came live.
/// </summary>
public sealed class UiSystem : IPointerRouter
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<TextLabel3D> labels = new();
    private readonly List<UiRect> keepClear = new();
    private readonly List<Rect> occupied = new();
    private long occupiedFrame = -1;
    private readonly HitVisitor hit = new();
    private readonly List<UiButton> buttons = new();
    private readonly List<UiButton> keyed = new();
    private UiButton? pressedButton;
    private UiJoystick? activeJoystick;

    private UiSystem(Engine engine)
    {
        this.engine = engine;
        Popups = new PopupTexts(engine);
    }

    /// <summary>The engine's user interface, created and registered (also as the pointer router) on first use.</summary>
    public static UiSystem Of(Engine engine)
    {
        var ui = engine.GetService<UiSystem>();
        if (ui is null)
        {
            ui = new UiSystem(engine);
            engine.SetService(ui);
            engine.SetService<IPointerRouter>(ui);
            engine.SetService(ui.Popups);
        }
        return ui;
    }

    public PopupTexts Popups { get; }

    /// <summary>Played on every tap a button takes (a greyed button takes none); none when null.</summary>
    public AudioClip? TapSound { get; set; }

    /// <summary>The tap sound's level, 0..1.</summary>
    public float TapVolume { get; set; } = 0.5f;

    /// <summary>Sounds a tap a button took, its pitch a little different each time.</summary>
    internal void Tapped()
    {
        if (TapSound is { } clip)
        {
            AudioOutput.For(engine).Play(clip, TapVolume, loop: false, AudioVariation.Of(engine).Factor(0.04f));
        }
    }

    /// <summary>Draw each image's <see cref="UiImage.Mark"/> on it (the colour-blind shapes setting); off by default.</summary>
    public bool ShowMarks { get; set; }

    /// <summary>Live canvases, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    public IReadOnlyList<TextLabel3D> Labels => labels;

    /// <summary>The joystick being dragged, if any.</summary>
    public UiJoystick? ActiveJoystick => activeJoystick;

    /// <summary>Pixels per canvas unit of a default canvas (576 x 1024, even blend): sizes things drawn outside any canvas.</summary>
    public static float ReferenceScale(ScreenInfo screen) => Canvas.ScaleFor(screen.Width, screen.Height, 576f, 1024f, 0.5f);

    /// <summary>Walks a live canvas's visible rectangles in drawing order.</summary>
    public static void Walk(Canvas canvas, IUiVisitor visitor)
    {
        if (!canvas.IsLive || !canvas.Object.ActiveInHierarchy)
        {
            return;
        }
        UiRect.CanvasFrame(canvas, out var layout, out var map);
        float alpha = 1f;
        var root = canvas.Object.GetComponent<UiRect>();
        if (root is not null && root.Enabled)
        {
            alpha = root.alpha;
            visitor.Visit(root, new UiNode(map.Apply(layout), map.Scale.Y, alpha, false));
        }
        WalkChildren(canvas.Object, layout, map, alpha, false, visitor);
    }

    /// <summary>The topmost rectangle under a pixel that takes the pointer, or null.</summary>
    public UiRect? HitTest(Vector2 pixel)
    {
        RunHitTest(pixel);
        return hit.Target;
    }

    void IPointerRouter.Route(Engine engine, InputState input)
    {
        RunHitTest(input.PointerPosition);
        var target = hit.Target;
        input.PointerOverUi = target is not null;
        var targetButton = target?.Object.GetComponent<UiButton>();
        if (targetButton is not null && !targetButton.IsLive)
        {
            targetButton = null;
        }
        if (input.PointerPressed && input.PointerReleased && input.PointerHeld)
        {
            Release(targetButton);
            Press(input, target, targetButton);
        }
        else
        {
            if (input.PointerPressed)
            {
                Press(input, target, targetButton);
            }
            if (input.PointerReleased)
            {
                Release(targetButton);
            }
        }
        if (pressedButton is not null)
        {
            if (!pressedButton.IsLive)
            {
                pressedButton = null;
            }
            else
            {
                pressedButton.IsPressed = input.PointerHeld && targetButton == pressedButton;
            }
        }
        if (activeJoystick is not null)
        {
            if (!activeJoystick.IsLive)
            {
                activeJoystick = null;
            }
            else if (input.PointerHeld)
            {
                activeJoystick.Drag(input.PointerPosition);
                input.SetTouchJoystick(activeJoystick.Horizontal, activeJoystick.Vertical);
            }
        }
        RouteKeys(input);
    }

    /// <summary>Marks a HUD rectangle that popups and world panels must stay off while it shows.</summary>
    public void KeepClear(UiRect rect)
    {
        // Rectangles of scenes gone are dropped here too, so a long session of scene changes never piles them up.
        keepClear.RemoveAll(r => r.IsDestroyed);
        if (!keepClear.Contains(rect))
        {
            keepClear.Add(rect);
        }
    }

    /// <summary>Marks a screen rectangle taken this frame (a world panel where it was placed): popups then keep off it.</summary>
    public void Occupy(in Rect rect)
    {
        if (occupiedFrame != engine.Clock.FrameCount)
        {
            occupied.Clear();
            occupiedFrame = engine.Clock.FrameCount;
        }
        occupied.Add(rect);
    }

    /// <summary>
    /// Blocks, in a placement pass, what popups must not cover besides the HUD: the rectangles taken this frame and
    /// the 3D labels showing.
    /// </summary>
    public void BlockWorldTexts(ScreenPlacer placer)
    {
        if (occupiedFrame == engine.Clock.FrameCount)
        {
            for (int i = 0; i < occupied.Count; i++)
            {
                placer.Block(occupied[i]);
            }
        }
        BlockLabels(placer);
    }

    /// <summary>Blocks, in a placement pass, the 3D labels showing in the active scene.</summary>
    public void BlockLabels(ScreenPlacer placer)
    {
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Object.Scene == engine.Scenes.Active && label.TryGetScreenBox(out var box))
            {
                placer.Block(box);
            }
        }
    }

    /// <summary>Blocks, in a placement pass, the screen rectangles kept clear that show in the active scene.</summary>
    public void BlockKeepClear(ScreenPlacer placer)
    {
        for (int i = keepClear.Count - 1; i >= 0; i--)
        {
            var r = keepClear[i];
            if (r.IsDestroyed)
            {
                keepClear.RemoveAt(i);
                continue;
            }
            if (r.IsLive && r.Object.ActiveInHierarchy && r.Object.Scene == engine.Scenes.Active)
            {
                placer.Block(r.ScreenRect);
            }
        }
    }

    internal void Add(Canvas canvas) => canvases.Add(canvas);

    internal void AddButton(UiButton button) => buttons.Add(button);

    internal void RemoveButton(UiButton button) => buttons.Remove(button);

    /// <summary>
    /// Taps the buttons whose keys went down this frame and marks those whose keys are held. A tap may switch buttons
    /// off (or on), so the taps run over a copy of the buttons live before them.
    /// </summary>
    private void RouteKeys(InputState input)
    {
        ulong pressed = input.Frame.KeysPressed;
        ulong held = input.Frame.KeysHeld;
        keyed.Clear();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            ulong mask = b.KeyMask;
            b.IsKeyHeld = (held & mask) != 0;
            if ((pressed & mask) != 0)
            {
                keyed.Add(b);
            }
        }
        for (int i = 0; i < keyed.Count; i++)
        {
            if (keyed[i].IsLive)
            {
                keyed[i].Tap();
            }
        }
        keyed.Clear();
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void AddLabel(TextLabel3D label) => labels.Add(label);

    internal void RemoveLabel(TextLabel3D label) => labels.Remove(label);

    private void Press(InputState input, UiRect? target, UiButton? targetButton)
    {
        if (target is not null)
        {
            input.PressStartedOnUi = true;
            if (targetButton is { interactable: true })
            {
                pressedButton = targetButton;
                targetButton.IsPressed = true;
            }
        }
        else if (hit.Joystick is { } joystick)
        {
            activeJoystick = joystick;
            joystick.Begin(input.PointerPosition, hit.JoystickScale);
        }
    }

    private void Release(UiButton? targetButton)
    {
        if (pressedButton is { } b)
        {
            pressedButton = null;
            b.IsPressed = false;
            if (targetButton == b)
            {
                b.Tap();
            }
        }
        if (activeJoystick is { } j)
        {
            activeJoystick = null;
            j.End();
        }
    }

    private void RunHitTest(Vector2 pixel)
    {
        hit.Reset(pixel);
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            Walk(canvases[i], hit);
        }
    }

    // Insertion sort: stable, in place, and nearly free on the usual already-sorted handful.
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortOrder > c.sortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static void WalkChildren(SceneObject parent, in Rect layout, in UiMap map, float alpha, bool greyed, IUiVisitor visitor)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy)
            {
                continue;
            }
            var r = child.GetComponent<UiRect>();
            if (r is null || !r.Enabled)
            {
                continue;
            }
            UiRect.LayoutChild(r, layout, map, out var childLayout, out var childMap);
            float a = alpha * r.alpha;
            bool g = greyed || child.GetComponent<UiButton>() is { interactable: false };
            visitor.Visit(r, new UiNode(childMap.Apply(childLayout), childMap.Scale.Y, a, g));
            WalkChildren(child, childLayout, childMap, a, g, visitor);
        }
    }

    private sealed class HitVisitor : IUiVisitor
    {
        private Vector2 point;

        public UiRect? Target { get; private set; }

        public UiJoystick? Joystick { get; private set; }

        public float JoystickScale { get; private set; }

        public void Reset(Vector2 p)
        {
            point = p;
            Target = null;
            Joystick = null;
        }

        public void Visit(UiRect rect, in UiNode node)
        {
            if (!node.Screen.Contains(point))
            {
                return;
            }
            if (TakesPointer(rect.Object))
            {
                Target = rect;
            }
            if (rect.Object.GetComponent<UiJoystick>() is { IsLive: true } j)
            {
                Joystick = j;
                // The joystick's own scale would shrink its reach; the canvas scale is what the radius means.
                JoystickScale = node.PixelScale / MathF.Max(1e-6f, rect.Transform.LocalScale.Y * rect.FeedbackScale);
            }
        }

        private static bool TakesPointer(SceneObject obj)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i].IsLive && (comps[i] is UiButton || comps[i] is UiGraphic { takesPointer: true }))
                {
                    return true;
                }
            }
            return false;
        }
    }
}
