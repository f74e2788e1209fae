/*
 * Checks how a backdrop's centre, size and turn decide whether it is needed now, soon or not at
 * all, by cases placed just either side of each limit.
 */
using Raylib_cs;
using VornBlast.Desktop.Render;

namespace VornBlast.Desktop.Tests.Art;

public sealed class BackdropNeedTests
{
    // the frame is 720 × 1280; rectangles are given by their centre
    public static TheoryData<string, float, float, float, float, float, string> Cases() => new()
    {
        { "full-screen backdrop", 360, 640, 720, 1280, 0, "Now" },
        { "a map ground one pixel into the frame at the top", 360, -319, 720, 640, 0, "Now" },
        { "a map ground just above the frame", 360, -321, 720, 640, 0, "Soon" },
        { "a map ground a whole frame below", 360, 1280 + 1280 + 319, 720, 640, 0, "Soon" },
        { "a map ground more than a frame below", 360, 1280 + 1280 + 321, 720, 640, 0, "None" },
        { "far to the side", -2000, 640, 720, 1280, 0, "None" },
        { "turned half a turn: as drawn upright", 360, -321, 720, 640, 180, "Soon" },
        { "a quarter turn: its width upright", 360, -(720 / 2) - 1, 720, 640, -90, "Soon" },
        { "turned a little, its corner reaches into the frame", 360, -330, 720, 640, 30, "Now" },
    };

    /// <summary>
    /// Edges follow from the centre: 640 high at y -319 ends at 1, inside the frame, and at -321
    /// ends at -1, outside. Turned 30°, the half height grows to 320·cos 30° + 360·sin 30° ≈ 457,
    /// so even y -330 reaches in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_backdrop_is_drawn_on_the_frame_painted_ahead_near_it_and_left_alone_farther(string what, float x, float y, float w, float h, float degrees, string expected) =>
        Assert.True(expected == SpriteAtlas.NeedOf(new Rectangle(x, y, w, h), degrees).ToString(), what);
}
