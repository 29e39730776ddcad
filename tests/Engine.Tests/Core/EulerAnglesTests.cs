/*
 * WrapSigned results lie above -180 and up to 180 inclusive, so -180 becomes 180, and 725 loses
 * two full turns to give 5.
 */
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tests.Core;

public class EulerAnglesTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(-180f, 180f)]
    [InlineData(350f, -10f)]
    [InlineData(-350f, 10f)]
    [InlineData(725f, 5f)]
    [InlineData(-725f, -5f)]
    public void WrapSignedGivesTheShortestTurn(float degrees, float expected) =>
        Assert.Equal(expected, EulerAngles.WrapSigned(degrees), 3);
}
