using System.Numerics;
using RoverRocket.Desktop;
using RoverRocket.Desktop.UI;
using RoverRocket.Dev.Layout;

namespace RoverRocket.Dev.Tests.Layout;

/// <summary>
/// The text checks of the layout audit on frames painted here: a word of three bars, its letters in a mask, over
/// a ground, with or without a rim round the letters.
/// </summary>
public sealed class TextAuditTests
{
    private const int Width = 120, Height = 60;

    private static readonly (byte R, byte G, byte B) Orange = (0xF0, 0x70, 0x40);
    private static readonly (byte R, byte G, byte B) Cream = (0xFF, 0xF3, 0xC4);
    private static readonly (byte R, byte G, byte B) Rim = (0x1B, 0x14, 0x20);

    public static TheoryData<string, string> Cases => new()
    {
        { "pale letters on the ground", "text under 4.5:1 contrast (2.6" },
        { "pale letters with a dark rim", "" },
        { "small letters with a dark rim", "text under 12 px cap height (9.0 px)" },
        { "pale letters under a fade", "" },
        { "a popup fading away", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Check_NamesATextThatDoesNotRead_AndLetsOneThatDoes(string picture, string expected)
    {
        bool rim = picture.Contains("rim", StringComparison.Ordinal);
        float cap = picture.StartsWith("small", StringComparison.Ordinal) ? 9f : 20f;
        var text = new DrawnText("UnLock Rocket", picture.Contains("popup", StringComparison.Ordinal) ? DrawnTextKind.Popup : DrawnTextKind.Canvas, null,
            new Vector2(30f, 15f), new Vector2(60f, 30f), 30f, cap, Covered: picture.EndsWith("fade", StringComparison.Ordinal),
            Passing: picture.Contains("fading", StringComparison.Ordinal));
        var (frame, mask) = Paint(rim);

        var faults = TextAudit.Check([text], frame, mask);

        if (expected.Length == 0)
        {
            Assert.Empty(faults);
        }
        else
        {
            var fault = Assert.Single(faults);
            Assert.StartsWith(expected, fault, StringComparison.Ordinal);
            Assert.EndsWith("text \"UnLock Rocket\"", fault, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Contrast_IsReadAgainstThePixelsBorderingTheLetters_NotTheWholeBox()
    {
        // A rim two pixels wide is all that borders the letters; the ground beyond it, inside the text's box, counts for nothing.
        var text = new DrawnText("I", DrawnTextKind.Canvas, null, new Vector2(30f, 15f), new Vector2(60f, 30f), 30f, 20f, false, false);
        var (frame, mask) = Paint(rim: true);

        float? contrast = TextAudit.Contrast(text, frame, mask);

        Assert.NotNull(contrast);
        Assert.InRange(contrast!.Value, 14f, 17f);
        Assert.Equal(TextAudit.Ratio(TextAudit.Luminance(Cream.R, Cream.G, Cream.B), TextAudit.Luminance(Orange.R, Orange.G, Orange.B)),
            TextAudit.Contrast(text, Paint(rim: false).Frame, mask)!.Value, 3);
    }

    /// <summary>Three cream bars, 4 pixels wide and 20 tall, on an orange ground; with <paramref name="rim"/>, a dark band 2 pixels wide round them.</summary>
    private static (FramePixels Frame, FramePixels Mask) Paint(bool rim)
    {
        var frame = new byte[Width * Height * 4];
        var mask = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int bar = Bar(x, y, 0);
                var colour = bar >= 0 ? Cream : rim && Bar(x, y, 2) >= 0 ? Rim : Orange;
                Set(frame, x, y, colour);
                Set(mask, x, y, bar >= 0 ? ((byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0));
            }
        }
        return (new FramePixels(Width, Height, frame), new FramePixels(Width, Height, mask));
    }

    // Which bar a pixel is in, grown by `grow` pixels every way, or -1.
    private static int Bar(int x, int y, int grow)
    {
        if (y < 20 - grow || y >= 40 + grow)
        {
            return -1;
        }
        for (int bar = 0; bar < 3; bar++)
        {
            int left = 40 + bar * 14;
            if (x >= left - grow && x < left + 4 + grow)
            {
                return bar;
            }
        }
        return -1;
    }

    private static void Set(byte[] pixels, int x, int y, (byte R, byte G, byte B) c)
    {
        int i = (y * Width + x) * 4;
        (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, 255);
    }
}
