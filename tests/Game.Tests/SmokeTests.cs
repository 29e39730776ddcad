/*
 * Pins the level's scene index at 2, so changing that constant fails here.
 */
namespace HouseEscape.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void LevelIsBuildIndexTwo() => Assert.Equal(2, GameInfo.LevelScene);
}
