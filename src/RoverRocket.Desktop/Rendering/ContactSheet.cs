/*
 * Builds one PNG grid out of many screenshot files, working on images in memory. Row and column
 * names are taken from the shots in the order they first appear. Each readable file is loaded and
 * scaled to the cell height, the column widths follow from the scaled images, and only then can
 * the sheet be sized and filled. PngFile does the writing, and its IOException becomes a false
 * result here. Loaded images and the sheet hold native memory, so finally blocks release them.
 */
using Raylib_cs;

namespace RoverRocket.Desktop.Rendering;

/// <summary>Puts screenshots side by side in one PNG: a row a state, named at its left; a column a window size, named at the top.</summary>
public static class ContactSheet
{
    public sealed record Shot(string Row, string Column, string File);

    private const int Header = 30;
    /// <summary>
    /// Width in pixels of the name column; names wrap at RowLabel - Gap, which is 162.
    /// </summary>
    private const int RowLabel = 170;
    private const int Gap = 8;
    private const int Font = 20;

    /// <summary>Writes the sheet with cells <paramref name="cell"/> pixels tall (widths keep each shot's shape); false when it cannot be written.</summary>
    public static bool Write(string path, IReadOnlyList<Shot> shots, int cell)
    {
        var rows = shots.Select(s => s.Row).Distinct().ToList();
        var columns = shots.Select(s => s.Column).Distinct().ToList();
        if (rows.Count == 0)
        {
            return false;
        }
        var images = new Dictionary<Shot, Image>();
        try
        {
            foreach (var shot in shots)
            {
                // A missing or unreadable file leaves its cell as bare background and does not
                // make the result false.
                if (File.Exists(shot.File))
                {
                    var image = Raylib.LoadImage(shot.File);
                    if (image.Width > 0 && image.Height > 0)
                    {
                        // Multiplying before dividing keeps the integer ratio: 1280 by 720 at cell
                        // 180 gives 1280 * 180 / 720 = 320. A very narrow shot still gets one
                        // pixel.
                        Raylib.ImageResize(ref image, Math.Max(1, image.Width * cell / image.Height), cell);
                        images[shot] = image;
                    }
                }
            }
            // A column is as wide as its widest shot.
            var widths = columns.Select(c => images.Where(i => i.Key.Column == c).Select(i => i.Value.Width).DefaultIfEmpty(cell).Max()).ToList();
            // A column with no loaded image counts as cell wide. Columns of 320 and 100 give 170 +
            // 8 + 328 + 108 = 614.
            int width = RowLabel + Gap + widths.Sum(w => w + Gap);
            int height = Header + Gap + rows.Count * (cell + Gap);
            var ink = new Color(235, 230, 240, 255);
            var sheet = Raylib.GenImageColor(width, height, new Color(24, 20, 30, 255));
            try
            {
                int x = RowLabel + Gap;
                for (int c = 0; c < columns.Count; c++)
                {
                    Raylib.ImageDrawText(ref sheet, columns[c], x, 6, Font, ink);
                    x += widths[c] + Gap;
                }
                for (int r = 0; r < rows.Count; r++)
                {
                    int y = Header + Gap + r * (cell + Gap);
                    // Names wrap at spaces to fit the label column.
                    int line = 0;
                    foreach (var part in Wrap(rows[r], RowLabel - Gap))
                    {
                        // The first line starts one font height above the row's middle and each
                        // further one 24 pixels lower: y + 70, then y + 94, for a cell of 180.
                        Raylib.ImageDrawText(ref sheet, part, Gap, y + cell / 2 - Font + line++ * (Font + 4), Font, ink);
                    }
                    x = RowLabel + Gap;
                    for (int c = 0; c < columns.Count; c++)
                    {
                        // When two shots share a row and column, the first in the list is the one
                        // looked up.
                        var shot = shots.FirstOrDefault(s => s.Row == rows[r] && s.Column == columns[c]);
                        if (shot is not null && images.TryGetValue(shot, out var image))
                        {
                            Raylib.ImageDraw(ref sheet, image, new Rectangle(0, 0, image.Width, image.Height), new Rectangle(x, y, image.Width, image.Height), Color.White);
                        }
                        x += widths[c] + Gap;
                    }
                }
                // The full path is taken first so that a bare file name also yields a directory.
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }
                PngFile.Write(sheet, path);
                return true;
            }
            finally
            {
                Raylib.UnloadImage(sheet);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            foreach (var image in images.Values)
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    private static IEnumerable<string> Wrap(string text, int pixels)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            // The length check stops an empty line coming out first; a single word wider than the
            // limit stays whole on its own line.
            if (line.Length > 0 && Raylib.MeasureText(longer, Font) > pixels)
            {
                yield return line;
                line = word;
            }
            else
            {
                line = longer;
            }
        }
        if (line.Length > 0)
        {
            yield return line;
        }
    }
}
