/*
 * Checks how Letterbox fits a 720x1280 picture into a window: the scale and offsets from Fit, then
 * the mapping and hit test that rest on them.
 */
using System.Numerics;
using VornBlast.Desktop.Host;

namespace VornBlast.Desktop.Tests.Window;

public sealed class LetterboxTests
{
    /// <summary>
    /// The smaller of w/720 and h/1280 is the scale, and half the leftover is the offset: 1080/1280
    /// = 0.84375, (1920 - 607.5) / 2 = 656.25. A 0x0 window must give 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 0.75)]       // the default window: exactly 9:16
    [InlineData(1920, 1080, 656.25, 0, 0.84375)] // landscape fullscreen: bars left and right
    [InlineData(720, 1600, 0, 160, 1)]      // a tall window: bars top and bottom
    [InlineData(0, 0, 0, 0, 1)]             // minimised
    public void Fits_the_reference_frame_centred_at_9_16(int w, int h, float ox, float oy, float scale)
    {
        var lb = Letterbox.Fit(w, h);
        Assert.Equal(ox, lb.OffsetX, 3);
        Assert.Equal(oy, lb.OffsetY, 3);
        Assert.Equal(scale, lb.Scale, 5);
    }

    [Fact]
    public void Window_pixels_map_to_reference_pixels_with_y_up()
    {
        var lb = Letterbox.Fit(1920, 1080);
        // Top-left corner of the picture is the reference (0, 1280); bottom-right is (720, 0).
        Assert.Equal(new Vector2(0, 1280), lb.WindowToReference(new Vector2(656.25f, 0)));
        var br = lb.WindowToReference(new Vector2(656.25f + 720 * 0.84375f, 1080));
        Assert.Equal(720, br.X, 3);
        Assert.Equal(0, br.Y, 3);
        // (960 - 656.25) / 0.84375 = 360, and 1280 - 540 / 0.84375 = 640.
        var centre = lb.WindowToReference(new Vector2(960, 540));
        Assert.Equal(new Vector2(360, 640), centre);
    }

    [Fact]
    public void The_bars_are_not_part_of_the_picture()
    {
        var lb = Letterbox.Fit(1920, 1080);
        // The picture spans x from 656.25 to 1263.75, so 100 and 1900 each land in a different
        // bar.
        Assert.False(lb.Contains(new Vector2(100, 500)));
        Assert.False(lb.Contains(new Vector2(1900, 500)));
        Assert.True(lb.Contains(new Vector2(960, 540)));
    }
}
