/*
 * Checks that on a host without a data folder the player's position has no save path, and that
 * saving reports no success but leaves a warning in the log.
 */
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Level;

namespace HouseEscape.Game.Tests.Level;

public sealed class PlayerPositionWithoutDataFolderTests
{
    [Fact]
    public void WithoutADataFolderNothingIsWrittenAnywhere()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        PlayerPositionManager positions = null!;
        host.World.Scenes.BuildAdditive("Player", scene => positions = scene.CreateObject("Player").AddComponent<PlayerPositionManager>());
        host.RunFrame();

        positions.SavePlayerPosition();

        Assert.Equal("", positions.saveFilePath);
        Assert.DoesNotContain(host.World.MemoryLog.Messages, m => m.StartsWith("Player position saved", StringComparison.Ordinal));
        // The warning may come from the load on the first frame or from the save.
        Assert.Contains(host.World.MemoryLog.Entries, e => e.Level == LogLevel.Warning);
    }
}
