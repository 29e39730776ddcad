/*
 * Records headless runs into journal files and plays them back, checking that the replay reaches
 * the same state hashes. Record or a test body drives a HeadlessHost with a JournalRecorder
 * attached; Replay opens the file, rebuilds clock and seed from its header and runs a ReplayHost
 * over the same scene. The outcome, frame and hash counts are then read from the JournalPlayer.
 * Recording and replay must build their worlds alike, since a difference there would look like a
 * divergence. Other tests cut or damage the file, measure allocation, and follow answers that come
 * from outside the game.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Journal;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Tests.Journal;

public sealed class JournalTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own folder and repeated
    /// names such as "run.hej" do not collide.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "journal-tests-" + Guid.NewGuid().ToString("N"));

    public JournalTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Walks with the input and keeps a count of interact presses in the store.</summary>
    private sealed class Walker : Component
    {
        protected override void OnFrame()
        {
            // The position sums up the moves of all frames so far, so a single changed input stays
            // visible in later hashes.
            Transform.Position += new Vector3(World.Input.Move, 0f) * World.Time.DeltaTime;
            if (World.Input.WasPressed(InputAction.Interact))
            {
                World.Preferences.SetInt("presses", World.Preferences.GetInt("presses") + 1);
            }
        }
    }

    private sealed class WalkerProbe : IStateProbe
    {
        public bool TryGetPlayer(World world, out Vector3 position, out Vector2 view)
        {
            // Falls back to the origin when the scene has no Walker, as in the Asker scene, and
            // still reports a player.
            position = world.Scenes.FindFirst<Walker>()?.Transform.Position ?? default;
            view = default;
            return true;
        }

        public int TaskIndex(World world) => 0;

        public bool TryGetGhost(World world, out Vector3 position)
        {
            position = default;
            return false;
        }
    }

    /// <summary>Scripted input by frame: walks right, presses interact every 50 frames, types at frame 30.</summary>
    private sealed class Script : IFrameDriver
    {
        /// <summary>
        /// The default of -1 matches no frame, because counting starts at 1.
        /// </summary>
        public int ChangedFrame = -1;
        private int frame;

        public bool IsFinished => false;

        public void BeforeFrame(World world)
        {
            frame++;
            // The sideways part cycles with the frame number, for example 1/7 at frame 8 and 0 at
            // frame 14, so neighbouring frames carry different input.
            world.Input.Move = frame == ChangedFrame ? new Vector2(-1f, 0f) : new Vector2(1f, (frame % 7) / 7f);
            if (frame % 50 == 0)
            {
                world.Input.Press(InputAction.Interact);
                world.Input.AddPointerEvent(new Vector2(frame, 10f), down: true);
            }

            if (frame == 30)
            {
                // The text has a non-ASCII letter, so the recording has to cope with more than
                // plain ASCII.
                world.Input.TypedText = "héllo";
            }
        }
    }

    private static void Build(World world)
    {
        // Registered before LoadNow, because the first scene load freezes the services.
        world.Services.Register<IStateProbe>(new WalkerProbe());
        world.Scenes.Register(0, "Walk", s => s.CreateObject("walker").AddComponent<Walker>());
        world.Scenes.LoadNow(0);
    }

    /// <summary>
    /// Records a scripted run and returns the journal's path. The recorder and then the host are
    /// disposed on the way out, so callers open a file that is no longer being written.
    /// </summary>
    private string Record(int frames, int changedFrame = -1, string name = "run.hej")
    {
        var path = Path.Combine(folder, name);
        using var host = new HeadlessHost(randomSeed: 99) { Driver = new Script { ChangedFrame = changedFrame } };
        Build(host.World);
        // Seed and start time must be those of the host above, since Replay builds its world from
        // the header alone. An interval of 60 means a 600-frame run holds 10 hashes.
        var header = new JournalHeader { GameVersion = "1", Options = ["--headless"], Seed = 99, StartUtcTicks = host.Clock.GetUtcNow().UtcTicks, HashInterval = 60 };
        header.StartFiles["settings.json"] = "{}"u8.ToArray();
        using var recorder = new JournalRecorder(host.World, JournalWriter.TryCreate(path, header, host.World.Log)!, header.HashInterval);
        host.Recorder = recorder;
        host.RunFrames(frames);
        return path;
    }

    /// <summary>
    /// Plays a journal to its end, or up to a given frame when until is not 0. The host is gone on
    /// return, so callers look at the player's results and not at the world.
    /// </summary>
    private static JournalPlayer Replay(string path, long until = 0)
    {
        var player = new JournalPlayer(JournalReader.Open(path), until);
        var clock = new ManualClock(new DateTimeOffset(player.Header.StartUtcTicks, TimeSpan.Zero));
        using var host = new ReplayHost(player, new WorldOptions { RealClock = clock, RandomSeed = player.Header.Seed }, clock);
        Build(host.World);
        host.Run();
        return player;
    }

    [Fact]
    public void ARecordedRunReplaysWithEveryHashEqual()
    {
        var path = Record(600);

        var player = Replay(path);

        Assert.Equal(ReplayOutcome.Finished, player.Outcome);
        Assert.Equal(600, player.Frame);
        Assert.Equal(10, player.HashesMatched);
        Assert.False(player.Truncated);
        Assert.Equal(99, player.Header.Seed);
        Assert.Equal("{}"u8.ToArray(), player.Header.StartFiles["settings.json"]);
    }

    [Fact]
    public void OneChangedInputIsReportedAtTheFirstHashAfterItWithWhatDiffers()
    {
        var good = Record(600, name: "good.hej");

        // The good run's journal played while one frame's walk is pushed the other way.
        var tampered = new JournalPlayer(JournalReader.Open(good));
        var clock = new ManualClock(new DateTimeOffset(tampered.Header.StartUtcTicks, TimeSpan.Zero));
        using var host = new ReplayHost(tampered, new WorldOptions { RealClock = clock }, clock);
        Build(host.World);
        // The journal supplies the input, but this driver overrides the move of frame 130 with
        // (-1, 0) where the recording had (1, 4/7). On other frames it sets the same move as was
        // recorded.
        host.Driver = new Script { ChangedFrame = 130 };
        host.Run();

        Assert.Equal(ReplayOutcome.Diverged, tampered.Outcome);
        // Frame 130 lies between the hashes at 120 and 180. Those at 60 and 120 match, and 180 is
        // the first to see the shifted position. The press count is the same in both runs, so the
        // position is the sole difference named.
        Assert.Equal(180, tampered.DivergedFrame);
        Assert.Equal("player position and view", tampered.Differences);
        Assert.Equal(2, tampered.HashesMatched);
    }

    [Fact]
    public void UntilStopsAtTheFrameAskedFor()
    {
        var player = Replay(Record(300), until: 125);

        Assert.Equal(ReplayOutcome.ReachedUntil, player.Outcome);
        Assert.Equal(125, player.Frame);
        // The hashes at 60 and 120 come before frame 125; the one at 180 is not reached.
        Assert.Equal(2, player.HashesMatched);
    }

    [Fact]
    public void AKilledRecordingReplaysUpToItsLastWholeFrame()
    {
        var path = Record(600);
        var bytes = File.ReadAllBytes(path);

        // Cut the file anywhere after the header: whatever whole frames are left replay cleanly.
        foreach (var keep in new[] { bytes.Length * 2 / 3, bytes.Length / 2 })
        {
            var cut = Path.Combine(folder, $"cut-{keep}.hej");
            File.WriteAllBytes(cut, bytes[..keep]);
            var player = Replay(cut);
            // A cut file still counts as finished, and Truncated is what tells it from a complete
            // one.
            Assert.Equal(ReplayOutcome.Finished, player.Outcome);
            Assert.True(player.Truncated);
            // At least one whole frame must survive the cut, and at least the last must be lost.
            Assert.InRange(player.Frame, 1, 599);
        }
    }

    [Theory]
    [InlineData("empty", "not a House Escape journal")]
    [InlineData("foreign", "not a House Escape journal")]
    [InlineData("future", "newer than this game reads")]
    [InlineData("header-cut", "header")]
    [InlineData("garbage", "header")]
    public void AFileThatIsNotAReplayableJournalIsRefusedWithAReason(string kind, string reason)
    {
        var good = File.ReadAllBytes(Record(60));
        // Each case damages a good journal further along. "future" changes just the byte at index
        // 6, "header-cut" ends two bytes after it, and "garbage" keeps the first seven bytes, so
        // the last two get past the opening checks and fail in the header.
        var bytes = kind switch
        {
            "empty" => [],
            "foreign" => "PK\u0003\u0004 not ours at all"u8.ToArray(),
            "future" => [.. good[..6], 99, .. good[7..]],
            "header-cut" => good[..9],
            _ => [.. good[..7], .. Enumerable.Repeat((byte)0x5a, 200)],
        };
        var path = Path.Combine(folder, kind + ".hej");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<JournalException>(() => JournalReader.Open(path));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void RecordingMakesNoGarbagePerFrame()
    {
        var path = Path.Combine(folder, "alloc.hej");
        using var host = new HeadlessHost() { Driver = new Script() };
        Build(host.World);
        using var recorder = new JournalRecorder(host.World, JournalWriter.TryCreate(path, new JournalHeader(), host.World.Log)!, 60);
        host.Recorder = recorder;
        // A warm-up, so that one-time costs such as first calls, growing buffers and the text
        // typed at frame 30 are not measured.
        host.RunFrames(300);
        // A run of 1200 frames takes in 20 hash frames and 24 interact presses, so those paths
        // must not allocate either.
        Assert.Equal(0, SteadyAllocation.Of(() => host.RunFrames(1200)));
    }

    /// <summary>Asks the outside for a new id at frame 5 and for a slow answer at frame 10; keeps both, and the frame it came in, in the store.</summary>
    private sealed class Asker : Component
    {
        /// <summary>
        /// Static, so it counts across the recording and replay worlds; it rises just when the
        /// outside is really asked.
        /// </summary>
        public static int LiveAsks;

        protected override void OnFrame()
        {
            var answers = World.State.Get<OutsideAnswers>();
            if (World.Time.FrameCount == 5)
            {
                World.Preferences.SetString("id", World.App.NewId().ToString("D"));
            }

            if (World.Time.FrameCount == 10)
            {
                answers.Later(
                    "slow",
                    answer =>
                    {
                        Interlocked.Increment(ref LiveAsks);
                        // Answers from a pool thread, so the frame that receives the value differs
                        // from run to run. That is why the value callback stores the frame number
                        // for the replay to match.
                        ThreadPool.QueueUserWorkItem(_ => answer("from afar"));
                    },
                    value =>
                    {
                        World.Preferences.SetString("slow", value);
                        World.Preferences.SetInt("slowAt", (int)World.Time.FrameCount);
                    });
            }
        }
    }

    private static void BuildAsker(World world)
    {
        world.Services.Register<IStateProbe>(new WalkerProbe());
        world.Scenes.Register(0, "Ask", s => s.CreateObject("asker").AddComponent<Asker>());
        world.Scenes.LoadNow(0);
    }

    [Fact]
    public void OutsideAnswersComeBackFromTheJournalAtTheirFrameWithoutAskingAgain()
    {
        var path = Path.Combine(folder, "ask.hej");
        string id;
        int at;
        using (var host = new HeadlessHost(randomSeed: 7))
        {
            BuildAsker(host.World);
            var header = new JournalHeader { Seed = 7, StartUtcTicks = host.Clock.GetUtcNow().UtcTicks };
            using var recorder = new JournalRecorder(host.World, JournalWriter.TryCreate(path, header, host.World.Log)!, 60);
            host.Recorder = recorder;
            // Enough frames to pass frame 10, where the slow question is asked.
            host.RunFrames(11);
            // The answer comes on a worker whenever it comes; the journal says which frame got it.
            // Waited for by the clock, not a count of frames: on a busy machine the worker can be
            // slower than any number of headless frames.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!host.World.Preferences.HasKey("slow") && DateTime.UtcNow < deadline)
            {
                host.RunFrame();
                Thread.Sleep(1);
            }

            // Together with the 11 frames before, this makes at least 141, so the hashes at 60 and
            // 120 are both in the journal.
            host.RunFrames(130);
            id = host.World.Preferences.GetString("id");
            at = host.World.Preferences.GetInt("slowAt");
            Assert.Equal("from afar", host.World.Preferences.GetString("slow"));
        }

        // Another install with the same seed still gets an id of its own.
        using (var other = new HeadlessHost(randomSeed: 7))
        {
            BuildAsker(other.World);
            // Six frames pass the one where the id is made but stop short of the slow question.
            other.RunFrames(6);
            // The id must not be drawn from the seeded random numbers, or both installs would
            // share it. A replay can therefore get it from nowhere but the journal.
            Assert.NotEqual(id, other.World.Preferences.GetString("id"));
        }

        // Taken after the live runs, so the check at the end compares against what the replay adds
        // and not against a fixed number.
        var asked = Volatile.Read(ref Asker.LiveAsks);
        var player = new JournalPlayer(JournalReader.Open(path));
        var clock = new ManualClock(new DateTimeOffset(player.Header.StartUtcTicks, TimeSpan.Zero));
        using var replay = new ReplayHost(player, new WorldOptions { RealClock = clock, RandomSeed = 7 }, clock);
        BuildAsker(replay.World);
        replay.Run();

        Assert.Equal(ReplayOutcome.Finished, player.Outcome);
        // A lower bound, because the number of frames spent waiting for the worker varies.
        Assert.True(player.HashesMatched >= 2);
        Assert.Equal(id, replay.World.Preferences.GetString("id"));
        Assert.Equal(at, replay.World.Preferences.GetInt("slowAt"));
        // An unchanged count means the asking callback did not run in the replay, although the
        // value callback did.
        Assert.Equal(asked, Volatile.Read(ref Asker.LiveAsks));
    }
}
