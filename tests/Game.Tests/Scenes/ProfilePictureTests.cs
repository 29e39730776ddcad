using HouseEscape.Engine.UI;
using HouseEscape.Game.Scenes.Painting;

namespace HouseEscape.Game.Tests.Scenes;

/// <summary>The avatars are round: nothing painted outside their circle, and a clear border for the filter.</summary>
public sealed class ProfilePictureTests
{
    public static TheoryData<string> Sets => new() { "plain", "selected", "highlight" };

    [Theory]
    [MemberData(nameof(Sets))]
    public void AnAvatarKeepsInsideItsCircleAndOffThePicturesEdge(string set)
    {
        var pictures = set switch
        {
            "plain" => ProfilePictures.Avatars(),
            "selected" => ProfilePictures.SelectedAvatars(),
            _ => new[] { ProfilePictures.AvatarHighlight },
        };

        foreach (var picture in pictures)
        {
            var c = picture.Width / 2f;
            for (var y = 0; y < picture.Height; y++)
            {
                for (var x = 0; x < picture.Width; x++)
                {
                    var alpha = Alpha(picture, x, y);
                    var d = MathF.Sqrt(((x + 0.5f - c) * (x + 0.5f - c)) + ((y + 0.5f - c) * (y + 0.5f - c)));
                    // The shoulders once ran on to the square's foot; a ring touching the edge drew a seam.
                    Assert.True(d <= c - 1f || alpha == 0, $"{picture.Name}: ({x}, {y}) is painted {alpha}, {d:F1} from the middle");
                }
            }
        }
    }

    private static byte Alpha(Picture p, int x, int y) => p.Rgba[(((y * p.Width) + x) * 4) + 3];
}
