/*
 * Checks image decoding, mip chains and pixel release on textures, and the queueing of screenshots
 * when there is no window. The decoding test builds its own small bitmap in memory, so the
 * expected colours can be read off the bytes. The capture tests queue a name, look at the pending
 * list, then step one frame and expect the list to be empty. They need a live TestEngine, because
 * the queue and the log are reached through its context.
 */
using System.Buffers.Binary;
using CityDrive.Engine.Rendering;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Rendering;

public class TextureTests
{
    // A 2x2 24-bit BMP, bottom row first: red, green / blue, white.
    private static byte[] Bmp()
    {
        // 54 is the 14-byte file header plus the 40-byte info header. 16 is two rows of 2 * 3 = 6
        // bytes, each padded to 8.
        var b = new byte[54 + 16];
        var s = b.AsSpan();
        "BM"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[2..], b.Length);
        BinaryPrimitives.WriteInt32LittleEndian(s[10..], 54);
        BinaryPrimitives.WriteInt32LittleEndian(s[14..], 40);
        BinaryPrimitives.WriteInt32LittleEndian(s[18..], 2);
        // A positive height marks the rows as stored bottom-up, which is why the blue and white
        // row comes last yet decodes as y = 0.
        BinaryPrimitives.WriteInt32LittleEndian(s[22..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[26..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[28..], 24);
        // Pixels are stored blue, green, red, so 0, 0, 255 is red. The two zeros closing each row
        // pad it to a multiple of four bytes.
        byte[] rows = [0, 0, 255, 0, 255, 0, 0, 0, /* bottom: red, green */ 255, 0, 0, 255, 255, 255, 0, 0 /* top: blue, white */];
        rows.CopyTo(s[54..]);
        return b;
    }

    [Fact]
    public void FromImageDecodesTopRowFirstAndBadBytesGiveNullAndALogLine()
    {
        using var t = new TestEngine();
        var tex = Texture.FromImage(Bmp(), "tiny")!;
        Assert.Equal((2, 2), (tex.Width, tex.Height));
        Assert.Equal(Color.Blue, tex.GetPixel(0, 0));
        Assert.Equal(Color.White, tex.GetPixel(1, 0));
        Assert.Equal(Color.Red, tex.GetPixel(0, 1));
        Assert.Equal(Color.Green, tex.GetPixel(1, 1));

        Assert.Null(Texture.FromImage([1, 2, 3, 4], "junk"));
        Assert.Null(Texture.FromImage(Path.Combine(t.Root, "missing.png")));
        Assert.Equal(2, t.Ctx.Log.Count("[Texture] Cannot"));
    }

    [Fact]
    public void MipLevelsHalveDownToOnePixelAndAverageTheirFourSourcePixels()
    {
        // 5x3: levels 5x3, 2x1, 1x1 (GL's sizes: halved, rounded down).
        var tex = new Texture(5, 3);
        for (int y = 0; y < 3; y++) for (int x = 0; x < 5; x++) tex.SetPixel(x, y, x < 2 ? Color.White : Color.Black);
        // Lands in the second 2x2 block (columns 2-3, rows 0-1) beside three black pixels, giving
        // 255 / 4 = 63.75, stored as 64. Column 4 and row 2 have no part in the smaller levels.
        tex.SetPixel(2, 0, new Color(1, 0, 0, 1));
        var all = tex.WithMipLevels(out int levels);
        Assert.Equal(3, levels);
        Assert.Equal((5 * 3 + 2 * 1 + 1) * 4, all.Length);
        Assert.Equal(tex.Pixels, all[..(5 * 3 * 4)]);
        int l1 = 5 * 3 * 4;
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, all[l1..(l1 + 4)]);           // the white 2x2 corner
        Assert.Equal(new byte[] { 64, 0, 0, 255 }, all[(l1 + 4)..(l1 + 8)]);          // one red of four
        // Red is (255 + 64) / 2 = 159.5, stored as 160; green and blue are 255 / 2 = 127.5, stored
        // as 128.
        Assert.Equal(new byte[] { 160, 128, 128, 255 }, all[(l1 + 8)..]);             // the two above, averaged

        var one = new Texture(1, 1);
        Assert.Equal(4, one.WithMipLevels(out int single).Length);
        Assert.Equal(1, single);
    }
}

public class ScreenCaptureTests
{
    [Fact]
    public void RelativeNamesLandInTheDataFolderAndHeadlessRunsLogAndDropThem()
    {
        using var t = new TestEngine();
        ScreenCapture.CaptureScreenshot("Shot1.png");
        var queue = ScreenCaptureQueue.Of(t.Ctx);
        Assert.Equal(Path.Combine(t.Ctx.Data.Path, "Shot1.png"), Assert.Single(queue.Pending));
        t.Step();
        Assert.Empty(queue.Pending);
        Assert.True(t.Ctx.Log.Contains("[Screen] No window; screenshot Shot1.png not taken"));
        Assert.False(File.Exists(Path.Combine(t.Ctx.Data.Path, "Shot1.png")));
    }

    [Fact]
    public void ASceneOnlyCaptureWaitsApartFromTheOverlayOnesAndIsDroppedHeadlessToo()
    {
        using var t = new TestEngine();
        ScreenCapture.CaptureScreenshot(t.Ctx, "Scene.png", withoutOverlay: true);
        var queue = ScreenCaptureQueue.Of(t.Ctx);
        Assert.Empty(queue.Pending);
        Assert.Equal(Path.Combine(t.Ctx.Data.Path, "Scene.png"), Assert.Single(queue.PendingSceneOnly));
        t.Step();
        Assert.Empty(queue.PendingSceneOnly);
        Assert.True(t.Ctx.Log.Contains("screenshot Scene.png not taken"));
    }

    [Fact]
    public void AReleasedPictureDropsItsPixelsOnce()
    {
        var tex = new Texture(4, 2);
        int version = tex.Version;
        tex.Release();
        // The repeat must change nothing: a second bump of Version would break the version + 1
        // check below.
        tex.Release();
        Assert.True(tex.Released);
        Assert.Equal((0, 0, 0), (tex.Width, tex.Height, tex.Pixels.Length));
        Assert.Equal(version + 1, tex.Version);
    }
}
