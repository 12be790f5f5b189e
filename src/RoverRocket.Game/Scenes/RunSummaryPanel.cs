using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Scenes;

/// <summary>
/// What a run achieved, on a card of a HUD: the outcome, the cause of a lost run, the meteors drilled and the asteroids
/// heading to the base by colour, and the height reached. The card comes in two shapes: tall, a column 540 units wide,
/// for portrait windows, and wide, two columns 800 units wide and short, for landscape ones (where the run's panel sits
/// in the band under "Level Clear"). Built only when a run has ended, so the scenes hold none of it before.
/// </summary>
public sealed class RunSummaryPanel
{
    public static readonly Vector4 CardColour = UiColor.Hex("#231A2C", 0.94f);
    public static readonly Vector4 CardBorder = UiColor.Hex("#FFF3E0", 0.55f);
    public static readonly Vector4 LabelColour = UiColor.Hex("#E8DDF0");
    public static readonly Vector4 LostColour = UiColor.Hex("#FF7A6E");
    public static readonly Vector4 CauseColour = UiColor.Hex("#FFC9A8");
    public static readonly Vector4 HintColour = UiColor.Hex("#FFFFFF", 0.6f);

    /// <summary>Widths of the two shapes, in canvas units.</summary>
    public const float TallWidth = 540f;
    public const float WideWidth = 800f;

    public const string DrilledLabel = "Meteors drilled";
    public const string HeadingLabel = "Heading to base";
    public const string LastRunHeader = "Last run";
    public const string CloseHint = "Tap to close";
    public const string CloseHintKeys = "Press Enter to close";
    public const string CloseHintPad = "Press A to close";
    public const string LostTitle = "Rocket destroyed";
    public const string ResultsTitle = "Run results";

    private const float Pad = 14f;
    private const float TitleHeight = 44f;
    private const float CauseHeight = 32f;
    private const float RowHeight = 40f;
    private const float DistanceHeight = 34f;
    private const float HeaderHeight = 30f;
    private const float HintHeight = 30f;
    private const float Gap = 8f;

    private static readonly string[] ClassNames = ["Red", "Yellow", "Green"];

    private readonly UiText[] drilled = new UiText[3];
    private readonly UiText[] heading = new UiText[3];
    private UiText? distance;

    /// <summary>Which HUD the card is for: the run's ending, or the base's card after the run.</summary>
    public enum Use
    {
        RunEnding,
        BaseCard,
    }

    private RunSummaryPanel(UiRect root, UiRect card)
    {
        Root = root;
        Card = card;
    }

    /// <summary>The rectangle the HUD places; its size is the card's.</summary>
    public UiRect Root { get; }

    /// <summary>The card itself, stretched over <see cref="Root"/>: what rises, fades and takes taps.</summary>
    public UiRect Card { get; }

    /// <summary>
    /// Builds the card for <paramref name="summary"/> as the last child of <paramref name="parent"/> (so it draws over
    /// what is there), placed at <paramref name="portrait"/> and, through <paramref name="layout"/>, at
    /// <paramref name="landscape"/>, each given as an anchor, the card's pivot and the pivot's offset. The card is tall in
    /// a portrait window and wide in a landscape one.
    /// </summary>
    public static RunSummaryPanel Build(SceneObject parent, OrientationLayout layout, RunSummary summary, Use use,
        (Vector2 Anchor, Vector2 Pivot, Vector2 Offset) portrait, (Vector2 Anchor, Vector2 Pivot, Vector2 Offset) landscape)
    {
        var tall = new Column(false, use, summary);
        var wide = new Column(true, use, summary);
        var tallSize = new Vector2(TallWidth, tall.Height);
        var landscapeSize = new Vector2(WideWidth, wide.Height);

        var root = Ui.Rect(parent, use == Use.RunEnding ? "RunResults" : "LastRunCard", portrait.Anchor, portrait.Offset, tallSize, portrait.Pivot);
        layout.Add(root, UiPlacement.At(landscape.Anchor, landscape.Offset, landscapeSize, landscape.Pivot));
        var card = Ui.Stretch(root.Object, "Card");
        card.Object.AddComponent<UiImage>(i =>
        {
            i.color = CardColour;
            i.cornerRadius = 28f;
            i.borderWidth = 3f;
            i.borderColor = CardBorder;
        });

        UiText Text(string name, string text, float fontSize, bool bold, Vector4 colour, (Vector2 At, Vector2 Size) inTall, (Vector2 At, Vector2 Size) inWide)
        {
            var t = Ui.Text(card.Object, name, text, Anchor.TopLeft, inTall.At, inTall.Size, fontSize, bold, TextAlign.Center, colour);
            layout.Add(t.Object.GetComponent<UiRect>()!, UiPlacement.At(Anchor.TopLeft, inWide.At, inWide.Size));
            return t;
        }

        var panel = new RunSummaryPanel(root, card);
        if (use == Use.BaseCard)
        {
            Text("Header", LastRunHeader, 26f, false, HintColour, tall.Header, wide.Header);
        }
        // The base's card names the outcome as the run did; the run's own panel sits under "Level Clear" already.
        string titleText = summary.Cleared ? (use == Use.BaseCard ? "Level Clear" : ResultsTitle) : LostTitle;
        var titleColour = summary.Cleared ? (use == Use.BaseCard ? RocketRunScene.ClearColour : RocketRunScene.BannerColour) : LostColour;
        Text("Title", titleText, 32f, true, titleColour, tall.Title, wide.Title);
        if (summary.Cause is { } why)
        {
            Text("Cause", why, 26f, false, CauseColour, tall.Cause, wide.Cause);
        }
        Row(card.Object, layout, "Drilled", DrilledLabel, tall.Drilled, wide.Drilled, tall.Chip, wide.Chip, panel.drilled);
        Row(card.Object, layout, "Heading", HeadingLabel, tall.Heading, wide.Heading, tall.Chip, wide.Chip, panel.heading);
        panel.distance = Text("Distance", summary.DistanceLine, 26f, true, UiColor.White, tall.Distance, wide.Distance);
        if (use == Use.BaseCard)
        {
            Ui.ByDevice(Text("Hint", CloseHint, 26f, false, HintColour, tall.Hint, wide.Hint), CloseHintKeys, CloseHintPad);
        }
        panel.Show(summary);
        return panel;
    }

    /// <summary>Shows new figures of the same run (a catch during the wreck's fade) without building anything.</summary>
    public void Show(RunSummary summary)
    {
        for (int i = 0; i < 3; i++)
        {
            drilled[i].SetCount(summary.Drilled[i]);
            heading[i].SetCount(summary.OnTheirWay[i]);
        }
        distance?.SetText(summary.DistanceLine);
    }

    /// <summary>A labelled row of three coloured counts, red, yellow and green.</summary>
    private static void Row(SceneObject card, OrientationLayout layout, string name, string label, (Vector2 At, Vector2 Size) inTall, (Vector2 At, Vector2 Size) inWide,
        float tallChip, float wideChip, UiText[] counts)
    {
        var row = Ui.Rect(card, name, Anchor.TopLeft, inTall.At, inTall.Size);
        layout.Add(row, UiPlacement.At(Anchor.TopLeft, inWide.At, inWide.Size));
        float tallLabel = inTall.Size.X - 3f * tallChip;
        float wideLabel = inWide.Size.X - 3f * wideChip;
        var text = Ui.Text(row.Object, "Label", label, Anchor.MiddleLeft, Vector2.Zero, new Vector2(tallLabel - 6f, RowHeight), 26f, align: TextAlign.Left, color: LabelColour);
        layout.Add(text.Object.GetComponent<UiRect>()!, UiPlacement.At(Anchor.MiddleLeft, Vector2.Zero, new Vector2(wideLabel - 6f, RowHeight)));
        for (int i = 0; i < 3; i++)
        {
            var chip = Ui.Rect(row.Object, ClassNames[i], Anchor.MiddleLeft, new Vector2(tallLabel + i * tallChip, 0f), new Vector2(tallChip, RowHeight));
            layout.Add(chip, UiPlacement.At(Anchor.MiddleLeft, new Vector2(wideLabel + i * wideChip, 0f), new Vector2(wideChip, RowHeight)));
            GemLooks.Icon(chip.Object, GemLooks.All[i], Anchor.MiddleLeft, new Vector2(0f, 0f), new Vector2(22f, 22f));
            // The count fills the chip right of its icon, whichever shape the chip has.
            var countRect = Ui.Rect(chip.Object, "Count", Anchor.TopLeft, Vector2.Zero, Vector2.Zero);
            countRect.Stretch(left: 28f);
            counts[i] = countRect.Object.AddComponent<UiText>(t =>
            {
                t.text = "0";
                t.fontSize = 26f;
                t.bold = true;
                t.align = TextAlign.Left;
                t.shadow = true;
            });
        }
    }

    /// <summary>Where each part of the card sits in one shape, top left corners and sizes in canvas units.</summary>
    private readonly struct Column
    {
        public readonly (Vector2 At, Vector2 Size) Header, Title, Cause, Drilled, Heading, Distance, Hint;
        public readonly float Chip;

        /// <summary>The card's height in this shape.</summary>
        public readonly float Height;

        public Column(bool wide, Use use, RunSummary summary)
        {
            if (wide)
            {
                // Two columns: the title and the drilled row at the left, the height and the heading row at the right,
                // the cause across both; the base's card puts its header over the left column and its hint over the right.
                const float half = (WideWidth - 3f * 20f) / 2f;
                float top = Pad;
                Header = Hint = default;
                if (use == Use.BaseCard)
                {
                    Header = (new Vector2(20f, top), new Vector2(half, HeaderHeight));
                    Hint = (new Vector2(40f + half, top), new Vector2(half, HeaderHeight));
                    top += HeaderHeight + 4f;
                }
                Title = (new Vector2(20f, top), new Vector2(half, RowHeight));
                Distance = (new Vector2(40f + half, top), new Vector2(half, RowHeight));
                top += RowHeight + Gap;
                Drilled = (new Vector2(20f, top), new Vector2(half, RowHeight));
                Heading = (new Vector2(40f + half, top), new Vector2(half, RowHeight));
                top += RowHeight;
                Cause = default;
                if (!summary.Cleared)
                {
                    top += Gap;
                    Cause = (new Vector2(20f, top), new Vector2(WideWidth - 40f, CauseHeight));
                    top += CauseHeight;
                }
                Chip = 58f;
                Height = top + Pad;
                return;
            }
            const float inner = TallWidth - 2f * 20f;
            float y = Pad;
            Header = default;
            if (use == Use.BaseCard)
            {
                Header = (new Vector2(20f, y), new Vector2(inner, HeaderHeight));
                y += HeaderHeight + 2f;
            }
            Title = (new Vector2(20f, y), new Vector2(inner, TitleHeight));
            y += TitleHeight;
            Cause = default;
            if (!summary.Cleared)
            {
                y += 6f;
                Cause = (new Vector2(12f, y), new Vector2(TallWidth - 24f, CauseHeight));
                y += CauseHeight;
            }
            y += Gap;
            Drilled = (new Vector2(20f, y), new Vector2(inner, RowHeight));
            y += RowHeight + 6f;
            Heading = (new Vector2(20f, y), new Vector2(inner, RowHeight));
            y += RowHeight + Gap;
            Distance = (new Vector2(20f, y), new Vector2(inner, DistanceHeight));
            y += DistanceHeight;
            Hint = default;
            if (use == Use.BaseCard)
            {
                y += 4f;
                Hint = (new Vector2(20f, y), new Vector2(inner, HintHeight));
                y += HintHeight;
            }
            Chip = 92f;
            Height = y + Pad;
        }
    }
}
