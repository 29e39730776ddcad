/*
 * Lets the autoplay bot play the level and writes a trace of its activities, followed by the game
 * log, to a text file for reading. It asserts nothing, so it fails only on an exception.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Game;
using HouseEscape.Game.Autoplay;
using HouseEscape.Game.Scenes;
namespace HouseEscape.Playthrough.Tests;
public class DumpLog
{
    [Fact]
    public void Dump()
    {
        HouseEscape.Game.Level.GameManager.instance = null; HouseEscape.Game.Level.AudioManager.Instance = null;
        // Removing the previous run's folder makes the bot start without saved progress.
        var dir = "/tmp/he-dump"; if (Directory.Exists(dir)) Directory.Delete(dir, true);
        using var host = new HeadlessHost(dir);
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        var bot = new AutoplayBot(); host.Driver = bot;
        var lines = new List<string>();
        string last = "";
        // Stops after 28,800 frames, eight minutes at 60 a second, if the bot has not finished. A
        // line is added only when the activity changes.
        for (int i = 0; i < 60*60*8 && !bot.IsFinished; i++) { host.RunFrame(); if (bot.Activity != last) { last = bot.Activity; lines.Add($"{host.World.Time.Time:F2} act={last} pos={HouseEscape.Game.Level.GameManager.instance?.player?.Transform.Position}"); } }
        foreach (var e in host.World.MemoryLog.Entries) lines.Add($"[{e.Level}] {e.Message}");
        File.WriteAllLines("/tmp/he-dump.txt", lines);
    }
}
