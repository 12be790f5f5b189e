/*
 * Tests PauseMenu as a model, without drawing it: the open page, the focus, the items' effects,
 * the clock and the layout. Fixture builds a three-page menu over an empty world, replaces the
 * engine's input with keys queued by the test, and makes the menu the engine's host step so that
 * it advances with each frame. Press queues a key and runs the frames that consume it, after which
 * the test reads the menu's state and the values changed by its items. The menu starts closed, so
 * tests press Escape before anything else.
 */
using System.Numerics;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.UI;

namespace RoverRocket.Platform.Tests.UI;

/// <summary>The generic menu model over a small menu of its own: pages, kinds of item, focus, going back, layout.</summary>
public sealed class PauseMenuTests
{
    /// <summary>A root page with a toggle, a slider page, a question page and an item that closes; every choice counted.</summary>
    private sealed class Fixture
    {
        private readonly UiWorld world;
        private readonly LiveKeys keys = new();

        public Fixture(int width = 576, int height = 1024)
        {
            world = new UiWorld(_ => { }, "", width, height);
            world.Engine.Input = keys;
            // The sub-pages are made before Root, since the items that open them take the page
            // itself. FirstFocus = 1 puts the focus on "No", so that Enter on arrival does not
            // confirm.
            Question = new MenuPage("Sure?", "It cannot be undone.")
            {
                FirstFocus = 1,
                Items = [MenuItem.Close("Yes", Vector4.One, _ => Done++), MenuItem.Back("No", Vector4.One)],
            };
            // The slider's setter clears Labels and its label function adds one, which makes
            // Labels the number of builds since the last change. A tap raises the level by 0.25,
            // an arrow key moves it by 0.1.
            Levels = new MenuPage("Levels", "Tap to raise.")
            {
                Items =
                [
                    MenuItem.Slider(Vector4.One, () => Level, (_, v) => { Level = v; Labels = 0; }, v => { Labels++; return $"Level {MathF.Round(v * 100f)}%"; }, 0.25f, 0.1f),
                    MenuItem.Back("Done", Vector4.One),
                ],
            };
            Root = new MenuPage("Paused")
            {
                Items =
                [
                    MenuItem.Toggle("Sparkle: off", "Sparkle: on", Vector4.One, () => Sparkle, _ => Sparkle = !Sparkle),
                    MenuItem.Opens("Levels", Vector4.One, Levels),
                    MenuItem.Opens("Forget", Vector4.One, Question),
                ],
            };
            Menu = new PauseMenu(world.Engine, Root);
            // Without this the menu would never be stepped: world.Run only advances the engine,
            // which calls the host step.
            world.Engine.HostStep = new Step(Menu);
        }

        public PauseMenu Menu { get; }

        public MenuPage Root { get; }

        public MenuPage Levels { get; }

        public MenuPage Question { get; }

        public bool Sparkle { get; private set; }

        public float Level { get; private set; } = 0.9f;

        /// <summary>Times the slider's label was built since the level last changed.</summary>
        public int Labels { get; private set; }

        public int Done { get; private set; }

        public ScreenInfo Screen => world.Engine.Screen;

        public float TimeScale => world.Engine.Clock.TimeScale;

        /// <summary>Presses each key for a frame, one after the other.</summary>
        public void Press(params InputKey[] pressed)
        {
            foreach (var key in pressed)
            {
                // Down and up go into separate frames, so each key costs two frames and the same
                // key can be pressed again right after.
                keys.Pending.Add(new InputEvent(0, InputEventKind.KeyDown, default, key, HasPosition: false));
                world.Run(1);
                keys.Pending.Add(new InputEvent(0, InputEventKind.KeyUp, default, key, HasPosition: false));
                world.Run(1);
            }
        }

        /// <summary>Keys the test presses frame by frame.</summary>
        private sealed class LiveKeys : InputSampler
        {
            public List<InputEvent> Pending { get; } = [];

            protected override void Read(Engine engine, long frameIndex, ref InputFrame frame)
            {
                foreach (var e in Pending)
                {
                    ScriptedInput.Apply(e, ref frame);
                }
                // Clearing the queue makes each event reach a single frame; otherwise old presses
                // would be applied again in the next.
                Pending.Clear();
            }
        }

        private sealed class Step(PauseMenu menu) : IHostStep
        {
            void IHostStep.Step(Engine engine) => menu.Step(engine, focused: true);
        }
    }

    [Fact]
    public void Back_ReturnsToTheOpeningItem_FirstFocusIsKept_AndBackOnTheRootCloses()
    {
        var f = new Fixture();
        // Opens the root at item 0, moves down twice to "Forget" at 2 and enters the question
        // page, where the focus starts on "No" at 1.
        f.Press(InputKey.Escape, InputKey.Down, InputKey.Down, InputKey.Enter);
        Assert.Same(f.Question, f.Menu.Page);
        Assert.Equal(1, f.Menu.FocusIndex);

        f.Press(InputKey.Enter);
        Assert.Equal((f.Root, 2), (f.Menu.Page, f.Menu.FocusIndex));
        // Up goes from 2 to "Levels" at 1, Enter opens it, and Escape comes back to that item
        // instead of closing the menu.
        f.Press(InputKey.Up, InputKey.Enter, InputKey.Escape);
        Assert.Equal((f.Root, 1), (f.Menu.Page, f.Menu.FocusIndex));
        f.Press(InputKey.Escape);
        Assert.False(f.Menu.IsOpen);

        // Open again: on the root, at the top.
        f.Press(InputKey.Escape);
        Assert.Equal((true, f.Root, 0, 0f), (f.Menu.IsOpen, f.Menu.Page, f.Menu.FocusIndex, f.TimeScale));
    }

    [Fact]
    public void CloseItem_ClosesFirst_ThenActs_AndTheTimeRunsAgain()
    {
        var f = new Fixture();
        // Up from the top item wraps round to "Forget" at the bottom. On the question page Up then
        // goes from "No" to "Yes", whose Enter closes the menu and counts Done once.
        f.Press(InputKey.Escape, InputKey.Up, InputKey.Enter, InputKey.Up, InputKey.Enter);
        Assert.Equal((false, 1, 1f, f.Root), (f.Menu.IsOpen, f.Done, f.TimeScale, f.Menu.Page));
    }

    [Fact]
    public void Toggle_ShowsItsState_AndSliders_WrapOnTapAndKeepToTheKeyGrid()
    {
        var f = new Fixture();
        f.Press(InputKey.Escape);
        Assert.Equal("Sparkle: off", f.Menu.Button(0, f.Screen).Label.Text);
        f.Press(InputKey.Enter);
        Assert.Equal(("Sparkle: on", true), (f.Menu.Button(0, f.Screen).Label.Text, f.Sparkle));

        f.Press(InputKey.Down, InputKey.Enter);
        Assert.Equal((0.9f, "Level 90%"), (f.Menu.Button(0, f.Screen).Level, f.Menu.Button(0, f.Screen).Label.Text));
        // 0.9 + 0.25 stops at full; a tap at full wraps to none.
        f.Press(InputKey.Enter);
        Assert.Equal(1f, f.Level);
        f.Press(InputKey.Enter);
        Assert.Equal(0f, f.Level);
        // From 0 the level goes to 0.1, 0.2 and back to 0.1, compared to five decimals because of
        // float rounding.
        f.Press(InputKey.Right, InputKey.Right, InputKey.Left);
        Assert.Equal(0.1f, f.Level, 5);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("Level 10%", f.Menu.Button(0, f.Screen).Label.Text);
        }
        // The label was asked for three times but built once, so it is kept until the level
        // changes.
        Assert.Equal(1, f.Labels);
        // Left and Right do nothing off a slider.
        f.Press(InputKey.Down, InputKey.Right);
        Assert.Equal(0.1f, f.Level, 5);
    }

    [Theory]
    [InlineData(576, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(480, 480)]
    public void Layout_FitsTheCardForTheTallestPage_SoButtonsKeepTheirSizeFromPageToPage(int width, int height)
    {
        var f = new Fixture(width, height);
        f.Press(InputKey.Escape);
        var rootCard = f.Menu.Panel(f.Screen);
        var rootButton = f.Menu.Button(0, f.Screen).Screen.Size;
        // The root page has no note and "Levels" has one. The comparisons below show that this
        // extra text does not shrink the buttons or change the card's width.
        Assert.Null(f.Menu.Note(f.Screen));
        f.Press(InputKey.Down, InputKey.Enter);
        Assert.Equal("Tap to raise.", f.Menu.Note(f.Screen)!.Value.Text);
        Assert.Equal(rootButton, f.Menu.Button(0, f.Screen).Screen.Size);
        // Y grows downwards, so the first button has to start below the middle of the note.
        Assert.True(f.Menu.Button(0, f.Screen).Screen.Y > f.Menu.Note(f.Screen)!.Value.Centre.Y);
        Assert.Equal(rootCard.Width, f.Menu.Panel(f.Screen).Width);
        Assert.Null(f.Menu.FooterText(f.Screen));
    }
}
