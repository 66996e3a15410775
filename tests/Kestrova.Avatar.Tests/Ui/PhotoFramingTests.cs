using Kestrova.Engine;

namespace Kestrova.Avatar.Tests.Ui;

/// <summary>A saved square photo in a portrait frame gives up part of its sides so its figure stands as a seeded portrait's does.</summary>
public class PhotoFramingTests
{
    [Theory]
    // photo, frame shape (the host's card, the dressing room's card), the part shown
    [InlineData(360, 600, 260f / 350, 0, 360)]
    [InlineData(640, 640, 260f / 350, 56.14f, 527.73f)]
    [InlineData(640, 640, 588f / 988, 108.61f, 422.79f)]
    [InlineData(660, 640, 588f / 988, 118.61f, 422.79f)]
    [InlineData(500, 640, 260f / 350, 0, 500)]
    [InlineData(0, 640, 260f / 350, 0, 0)]
    public void Only_a_photo_wider_than_the_frame_is_cut_and_just_so_much(int width, int height, float shape, float x, float keep)
    {
        var r = PhotoFraming.Region(width, height, shape);
        Assert.Equal((x, 0f, keep, (float)height), (MathF.Round(r.X, 2), r.Y, MathF.Round(r.Width, 2), r.Height));
    }
}
