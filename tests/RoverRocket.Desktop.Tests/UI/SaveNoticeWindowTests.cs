/*
 * Checks that a failing save shows a notice in the window and that a working one removes it.
 * FullDisk sits beneath a SaveKeeper, which the engine gets both as its preferences and as a
 * service, and SaveNoticeLayer draws from that engine. The test flips the disk's Full flag, writes
 * through the keeper so that it meets the new state, then searches the captured frame for the
 * band's colour.
 */
using Microsoft.Data.Sqlite;
using Raylib_cs;
using RoverRocket.Desktop.Tests.Support;
using RoverRocket.Desktop.UI;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Storage;

namespace RoverRocket.Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class SaveNoticeWindowTests
{
    // A disk that refuses every write while Full is set.
    private sealed class FullDisk : IPreferences
    {
        private readonly MemoryPreferences file = new();

        public bool Full { get; set; }

        public int GetInt(string key, int defaultValue = 0) => file.GetInt(key, defaultValue);

        /// <summary>
        /// Goes through SetInts so that single and grouped writes meet the same check.
        /// </summary>
        public void SetInt(string key, int value) => SetInts((key, value));

        public void SetInts(params ReadOnlySpan<(string Key, int Value)> writes)
        {
            // Checked before anything is handed on, so a refused group leaves no part of itself
            // stored. Reads are not affected by Full.
            if (Full)
            {
                throw new StorageException("Cannot store the value in 'save.db' (database or disk is full).", new SqliteException("database or disk is full", 13));
            }
            file.SetInts(writes);
        }

        public bool HasKey(string key) => file.HasKey(key);

        public IReadOnlyDictionary<string, int> Snapshot() => file.Snapshot();

        public void Close() => file.Close();

        public void Dispose() => Close();
    }

    [WindowTheory]
    [InlineData(576, 1024)]
    [InlineData(1920, 1080)]
    public void WhileWritesFail_ABandAcrossTheTopSaysSo_AndGoesOnceTheyWorkAgain(int width, int height)
    {
        TestWindow.Run(width, height, () =>
        {
            var disk = new FullDisk();
            var save = new SaveKeeper(disk, null, "save.db");
            var engine = new Engine(new SceneRegistry(), new EngineOptions { Preferences = save });
            engine.SetService(save);
            var layer = new SaveNoticeLayer(Raylib.GetFontDefault());
            var band = SaveNoticeLayer.BandColor;

            // A shot before any failure proves the band's colour is absent from an ordinary frame,
            // so finding it later means the notice.
            Assert.Null(TestWindow.Capture(engine, layer).BoundsOf((band.R, band.G, band.B)));

            disk.Full = true;
            // Flipping Full alone tells the keeper nothing; this write is what fails. The disk's
            // StorageException must stop inside the keeper, or the test would end here.
            save.SetInt("wallet", 3);
            var shot = TestWindow.Capture(engine, layer, $"save-notice-{width}x{height}.png");
            var bounds = shot.BoundsOf((band.R, band.G, band.B), tolerance: 30);
            Assert.True(bounds is not null, "no notice drawn while progress cannot be saved");
            var (x, y, w, h) = bounds.Value;
            Assert.Equal((0, 0, width), (x, y, w));
            // The upper limit is 128 pixels in the 1024 high window and 135 in the 1080 high one.
            Assert.InRange(h, 16, height / 8);
            // The words are drawn on the band, inside the window.
            var text = shot.BoundsOf((245, 245, 245), tolerance: 20);
            Assert.True(text is not null && text.Value.Y < h && text.Value.X > 0 && text.Value.X + text.Value.Width < width, $"the notice's text is not on the band: {text}");

            disk.Full = false;
            save.SetInt("wallet", 4);
            Assert.Null(TestWindow.Capture(engine, layer).BoundsOf((band.R, band.G, band.B)));
            // Reads the disk directly, not through the keeper, so the value really got there.
            Assert.Equal(4, disk.GetInt("wallet"));
        });
    }
}
