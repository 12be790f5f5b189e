/*
 * Checks the textures that TextureImages draws in code by sampling their pixels. One theory puts
 * each listed name through the same size and alpha checks, and the remaining tests look at the
 * shape of single textures: where they are solid, which way they point and how they tile.
 * Positions are fractions of the image size, so they do not depend on a fixed resolution.
 */
using RoverRocket.Platform.Rendering;

namespace RoverRocket.Platform.Tests.Rendering;

public class TextureImagesTests
{
    /// <summary>
    /// Taken from the class's own list, so a newly listed texture is tested without a change here.
    /// </summary>
    public static TheoryData<string> Names() => new(TextureImages.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Create_DrawsEveryNamedTexture_WithBothClearAndSolidPixels(string name)
    {
        var img = TextureImages.Create(name)!;

        Assert.Equal(name, img.Name);
        // Four bytes per pixel.
        Assert.Equal(img.Width * img.Height * 4, img.Pixels.Length);
        // Each starts at the opposite extreme, so the first pixel replaces both.
        int min = 255, max = 0;
        for (int y = 0; y < img.Height; y++)
        {
            for (int x = 0; x < img.Width; x++)
            {
                int a = img.AlphaAt(x, y);
                min = Math.Min(min, a);
                max = Math.Max(max, a);
            }
        }
        Assert.True(max >= 200, $"{name}: nothing solid");
        // Only the solidity check applies to the stripes; they are not required to have clear
        // pixels.
        if (name != TextureImages.HazardStripes)
        {
            Assert.True(min <= 10, $"{name}: nothing clear");
        }
    }

    [Fact]
    public void Create_ReturnsNull_ForAnUnknownName() => Assert.Null(TextureImages.Create("no such texture"));

    [Fact]
    public void Arrow_IsSolidInTheMiddle_AndClearAtTheRibbonEdges()
    {
        var img = TextureImages.Create(TextureImages.Arrow)!;
        int mid = img.Height / 2;

        Assert.True(img.AlphaAt(img.Width * 3 / 8, mid) > 200);
        Assert.Equal(0, img.AlphaAt(img.Width / 2, 0));
        Assert.Equal(0, img.AlphaAt(img.Width / 2, img.Height - 1));
    }

    [Fact]
    public void Arrow_PointsAlongU_ItsTipAheadOfItsWingsOnTheCentreLine()
    {
        var img = TextureImages.Create(TextureImages.Arrow)!;

        // Scans a row from the right and returns the first column more than half opaque, or -1
        // when the row has none.
        int FrontEdge(int row)
        {
            for (int x = img.Width - 1; x >= 0; x--)
            {
                if (img.AlphaAt(x, row) > 128)
                {
                    return x;
                }
            }
            return -1;
        }

        // The centre row must reach more than four pixels further along U than a row near the
        // edge, which an arrow facing the other way would not.
        Assert.True(FrontEdge(img.Height / 2) > FrontEdge(img.Height / 8) + 4);
    }

    [Fact]
    public void DashedOutline_IsClearInsideAndBrokenAlongTheEdge()
    {
        var img = TextureImages.Create(TextureImages.DashedOutline)!;
        // A row 4% down from the top, inside the outline's stroke; a height of 128 would give row
        // 5.
        int edge = (int)(img.Height * 0.04f);
        int solid = 0, clear = 0;
        for (int x = 0; x < img.Width; x++)
        {
            // Alphas from 20 to 200 count as neither dash nor gap, so softened dash ends do not
            // affect the totals.
            if (img.AlphaAt(x, edge) > 200)
            {
                solid++;
            }
            else if (img.AlphaAt(x, edge) < 20)
            {
                clear++;
            }
        }

        Assert.Equal(0, img.AlphaAt(img.Width / 2, img.Height / 2));
        Assert.True(solid > img.Width / 3, "too few dashes");
        Assert.True(clear > img.Width / 5, "no gaps between dashes");
    }

    [Fact]
    public void HazardStripes_RunDiagonally_AndTileWithoutASeam()
    {
        var img = TextureImages.Create(TextureImages.HazardStripes)!;
        int w = img.Width, h = img.Height;

        // Along a 45-degree stripe the colour never changes, across the tile's wrap included.
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int here = (y * w + x) * 4;
                // One pixel right and one up, wrapping at both borders. Adding h first keeps the
                // remainder from going negative in row 0, whose neighbour is row h - 1.
                // Multiplying by 4 turns the pixel index into a byte offset.
                int next = (((y + h - 1) % h) * w + (x + 1) % w) * 4;
                Assert.Equal(img.Pixels[here], img.Pixels[next]);
            }
        }
    }
}
