/*
 * Records sessions driven by simulated input, reads the files back with `ReplayFile.Read`, and
 * plays them in a `ReplayPlayer` to check that the world comes out the same. `RecordSession`
 * supplies the long session that several tests share; it writes to `_recording` and returns the
 * live world, the world file's text and the frame count to compare against. Worlds are compared as
 * serialized text, so any difference in the saved data counts. Other tests damage the file's
 * bytes, limit its size or make the disk fail, and check how much stays playable and what is
 * reported.
 */
using System.Numerics;
using BattleSandbox.Desktop.Replay;
using BattleSandbox.Engine.Interface;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Input;
using BattleSandbox.Game.Mobs;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Replay;

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Runs that prepare a world use this seed; the sessions recorded over that world use `Seed +
    /// 1` or `Seed + 2`, and pass the same number to the recorder and the harness.
    /// </summary>
    private const int Seed = 77;
    private readonly TempDataFolder _data = new();
    private readonly string _recording;

    public ReplayTests() => _recording = Path.Combine(_data.Path, "session" + ReplayFile.Extension);

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// A player's session over a saved world: places soldiers of both teams and a knight, switches a
    /// mob's team, deletes one, takes control of one and walks it, leaves, plays with the time bar
    /// (fast, paused, a step, slow), undoes, zooms with the wheel over uneven frames, and quits.
    /// </summary>
    private (string LiveWorld, string WorldFile, int Frames) RecordSession(long maxBytes = ReplayRecorder.DefaultMaxBytes)
    {
        // A first run generates the world and saves it, so the recorded run starts from a world file.
        using (var first = GameHarness.StartGame(new HarnessOptions { DataFolder = _data.Path, Seed = Seed }))
        {
            first.RunFrames(3);
            // A readable copy of the starting world, which a test later searches to show that the
            // soldiers came from the session.
            File.WriteAllText(Path.Combine(_data.Path, "start-world.json"), SaveDataJson.Serialize(first.SaveManager.Collect()));
        }

        ReplayRecorder? recorder = null;
        using var h = GameHarness.StartGame(new HarnessOptions
        {
            DataFolder = _data.Path,
            Seed = Seed + 1,
            BeforeStart = w => recorder = ReplayRecorder.Start(w, _recording, Seed + 1, SampleScene.Name, "test", maxBytes),
        });
        // `BeforeStart` runs inside `StartGame`, so the recorder must exist by the time that call
        // returns.
        Assert.NotNull(recorder);
        h.RunFrames(5);
        var middle = new Vector2(h.World.Screen.Width / 2f, h.World.Screen.Height / 2f);
        h.Press("SpawnButton");
        h.Press("ButtonSoldier");
        h.Tap(middle + new Vector2(-120f, 30f));
        h.RunFrames(20); // the spawn tool waits between shots
        h.Tap(middle + new Vector2(-120f, -40f));
        h.RunFrames(20); // the spawn tool waits between shots
        // The two soldiers placed so far are friends; from here on the tool places enemies. The
        // test of the action log looks for both teams.
        h.Press("SwitchTeamButton");
        h.Tap(middle + new Vector2(140f, 0f));
        h.RunFrames(20); // the spawn tool waits between shots
        h.Press("ButtonKnight");
        h.Tap(middle + new Vector2(160f, 60f));
        h.RunFrames(20); // the spawn tool waits between shots
        h.Press("CloseTabsButton");
        h.RunFrames(10);

        // Ordering by id gives the mobs fixed roles: the first changes team, the second is deleted
        // and the third is controlled. Fewer than three would break the steps below.
        var placed = h.World.FindObjectsOfType<Mob>().Where(m => !m.IsDead).OrderBy(m => m.SceneObject.Id).ToList();
        Assert.True(placed.Count >= 3, $"{placed.Count} mobs placed");
        // Aims one unit above the mob's position, so the tap is directed at its body rather than
        // at the ground point it stands on.
        var tapMob = (Mob m) => h.TapWorld(m.Transform.Position + new Vector3(0f, 1f, 0f));
        tapMob(placed[0]);
        h.Press("ChangeTeamButton");
        h.Press("CloseButton");
        tapMob(placed[1]);
        h.Press("DeleteButton");
        h.RunFrames(3);
        tapMob(placed[2]);
        h.Press("TakeControlButton");
        var stick = h.Find<InputStateMobControl>()._Joystick!.GetComponent<RectTransform>()!;
        h.BeginTouch(0, stick.ScreenCenter);
        h.RunFrames(1);
        // Half the stick's width to the right of its centre is its edge, so the mob is steered
        // sideways for the next 1.5 seconds. The frame run between touch and move keeps them as
        // separate inputs.
        h.MoveTouchTo(0, stick.ScreenCenter + new Vector2(stick.ScreenBounds.Width / 2f, 0f));
        h.RunSeconds(1.5f);
        h.EndTouch(0);
        h.RunFrames(2);
        h.Press("LeaveButton");
        h.RunSeconds(2f);
        // The time bar: 4x, pause, one step, a quarter speed; undo the last change; the wheel zooms.
        h.Press("TimeSpeedButton4");
        // Running fast and then paused is what puts frames flagged `CatchUp` and `Held` into the
        // recording; the replay test expects both kinds.
        h.RunDrawnFrames(40);
        h.Press("TimePauseButton");
        h.RunDrawnFrames(15);
        h.Press("TimeStepButton");
        h.RunDrawnFrames(3);
        h.Press("TimeSpeedButton0");
        h.RunDrawnFrames(30);
        h.Press("UndoButton");
        h.PointAt(middle + new Vector2(50f, 20f));
        h.Scroll(1f);
        // The replay test looks for this exact value, 0.021, among the recorded frame times, so
        // the two must change together.
        h.RunDrawnFrames(10, 0.021f); // uneven frame times, as a real window has
        h.Press("TimeSpeedButton2");
        h.RunSeconds(2f);

        // The live world is taken before the quit, while the world file is read after `Finish`, so
        // that it is the file the quit left.
        string live = SaveDataJson.Serialize(h.SaveManager.Collect());
        h.World.SendApplicationQuit();
        recorder!.Finish();
        return (live, File.ReadAllText(h.WorldFilePath), recorder.Frames);
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_world_and_world_file()
    {
        var (live, worldFile, frames) = RecordSession();
        var replay = ReplayFile.Read(File.ReadAllBytes(_recording));
        Assert.Null(replay.Problem);
        Assert.Equal(frames, replay.Frames.Count);
        // Paused and fast frames, uneven frame times and the cursor's wheel are all in the recording.
        Assert.Contains(replay.Frames, f => (f.Flags & ReplayFrame.Held) != 0);
        Assert.Contains(replay.Frames, f => (f.Flags & ReplayFrame.CatchUp) != 0);
        Assert.Contains(replay.Frames, f => f.DeltaTime == 0.021f);
        Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.PointerScroll);
        // The action log names what the player did, in order, by frame.
        var notes = replay.Notes.ToList();
        string log = string.Join("\n", notes.Select(n => $"{n.Frame}: {n.Text}"));
        // Sorting the frame numbers must change nothing: 5, 5, 9 passes, since several notes may
        // share a frame, while 9, 5 fails.
        Assert.True(notes.Select(n => n.Frame).SequenceEqual(notes.Select(n => n.Frame).Order()), log);
        foreach (var said in new[] { "placed Soldier (Friend)", "placed Soldier (Enemy)", "switched ", "deleted ", "took control of ", "left control of ", "speed 4x", "paused", "resumed", "speed 0.25x" })
            Assert.True(notes.Any(n => n.Text.StartsWith(said, StringComparison.Ordinal)), $"no '{said}' in:\n{log}");
        Assert.Equal(live, replay.End!.LiveWorld);
        Assert.Equal(worldFile, replay.End.WorldFile);
        // The session's actions are in the world: the generated world had no mobs.
        Assert.DoesNotContain("Soldier", File.ReadAllText(Path.Combine(_data.Path, "start-world.json")));
        // Either name is enough, because the session deletes a mob and others may die in the
        // fighting.
        Assert.True(live.Contains("Soldier") || live.Contains("Knight"), live);

        using var player = new ReplayPlayer(replay, LocalFileSystem.Instance);
        player.PlayTo(player.FrameCount);
        // Checked before the verdict, so that a playback which stopped early is told apart from
        // one that reached the end with a different world.
        Assert.Equal(frames, player.Frame);
        var verdict = player.Finish();
        Assert.True(verdict.Complete, verdict.Message);
        Assert.True(verdict.WorldMatches, verdict.Message);
        Assert.True(verdict.WorldFileMatches, verdict.Message);
    }

    [Fact]
    public void A_session_that_loads_a_kept_world_replays_to_the_same_world()
    {
        // A first run keeps its world in a slot; the recorded run places a soldier, then loads the kept world.
        using (var first = GameHarness.StartGame(new HarnessOptions { DataFolder = _data.Path, Seed = Seed }))
        {
            // Three frames let the game settle before the menus are used; `SaveAsButton` then
            // stores the world in a slot of the shared data folder, where the recorded run finds
            // it.
            first.RunFrames(3);
            first.Press("MenuButton");
            first.Press("WorldsButton");
            first.Press("SaveAsButton");
            first.RunFrames(2);
        }
        ReplayRecorder? recorder = null;
        using var h = GameHarness.StartGame(new HarnessOptions
        {
            DataFolder = _data.Path,
            Seed = Seed + 2,
            BeforeStart = w => recorder = ReplayRecorder.Start(w, _recording, Seed + 2, SampleScene.Name, "test"),
        });
        h.RunFrames(5);
        var middle = new Vector2(h.World.Screen.Width / 2f, h.World.Screen.Height / 2f);
        h.Press("SpawnButton");
        h.Press("ButtonSoldier");
        h.Tap(middle + new Vector2(-120f, 30f));
        h.RunFrames(20);
        h.Press("CloseTabsButton");
        h.Press("MenuButton");
        h.Press("WorldsButton");
        h.Press("LoadWorldButton");
        h.RunSeconds(1f);
        h.Press("SpawnButton");
        // Placing something after the load makes the replay carry on with input in the loaded
        // world, not just reach the load.
        h.Tap(middle + new Vector2(100f, -30f));
        h.RunSeconds(1f);
        string live = SaveDataJson.Serialize(h.SaveManager.Collect());
        h.World.SendApplicationQuit();
        recorder!.Finish();

        var replay = ReplayFile.Read(File.ReadAllBytes(_recording));
        // The slot's file travels in the recording's header, so the player can repeat the load
        // from the recording itself.
        Assert.Contains(replay.Header.DataFiles, f => f.Folder == WorldSlots.FolderName);
        using var player = new ReplayPlayer(replay, LocalFileSystem.Instance);
        player.PlayTo(player.FrameCount);
        Assert.Equal(live, ReplayWorldState.Live(player.World));
        var verdict = player.Finish();
        Assert.True(verdict.WorldMatches == true && verdict.WorldFileMatches == true, verdict.Message);
    }

    [Fact]
    public void Seeking_back_restarts_and_plays_to_the_same_world_as_playing_straight_through()
    {
        var (live, _, frames) = RecordSession();
        var replay = ReplayFile.Read(File.ReadAllBytes(_recording));
        using var player = new ReplayPlayer(replay, LocalFileSystem.Instance);
        // The seek forward, back and forward again tests going back as long as `frames / 3` is
        // less than `frames - 100`, which holds for sessions of more than 150 frames. With 600
        // frames the stops would be 500, 200, 500 and 600.
        player.PlayTo(frames - 100);
        string at = ReplayWorldState.Live(player.World)!;
        player.PlayTo(frames / 3);
        Assert.Equal(frames / 3, player.Frame);
        player.PlayTo(frames - 100);
        // The second visit to this frame comes after a restart, so equal text shows that nothing
        // of the first pass leaked into the new world.
        Assert.Equal(at, ReplayWorldState.Live(player.World));
        player.PlayTo(frames);
        Assert.Equal(live, ReplayWorldState.Live(player.World));
    }

    [Theory]
    [InlineData("cut", "the last block is cut short")]
    [InlineData("flip", "a block fails its check")]
    public void A_damaged_tail_plays_up_to_the_damage_and_says_where_it_stopped(string damage, string said)
    {
        var (_, _, frames) = RecordSession();
        var bytes = File.ReadAllBytes(_recording);
        var frameBlocks = BlocksOf(bytes, ReplayFile.FramesBlock);
        // A block opens with its kind byte and a four-byte length. Twenty bytes in lies past both,
        // so the reader still finds the block and its stated size, and trips over what follows.
        int at = frameBlocks[frameBlocks.Count / 2] + 20; // inside a frame block halfway through
        // A cut removes everything from this byte on. The flip keeps the file's length, and an XOR
        // with a value other than zero is certain to change the byte, so the block's check has to
        // notice.
        if (damage == "cut") bytes = bytes[..at];
        else bytes[at] ^= 0x5a;

        var replay = ReplayFile.Read(bytes);
        Assert.NotNull(replay.Problem);
        Assert.Contains(said, replay.Problem);
        Assert.Matches(@"damaged at byte \d+", replay.Problem);
        // The end block lies behind the damage, so the recorded end state is lost and the replay
        // has nothing to compare its final world with.
        Assert.Null(replay.End);
        int playable = replay.Frames.Count;
        Assert.True(playable > 0 && playable < frames, $"{playable} of {frames} frames readable");
        // A damaged block is dropped whole, so the readable frames come in full blocks and their
        // count divides evenly.
        Assert.Equal(0, playable % ReplayRecorder.FramesPerBlock);
        Assert.Contains($"plays up to frame {playable}", replay.Problem);

        using var player = new ReplayPlayer(replay, LocalFileSystem.Instance);
        // Asks for more frames than can be read; the player must stop at the last playable one
        // instead of failing.
        player.PlayTo(frames);
        Assert.Equal(playable, player.Frame);
        var verdict = player.Finish();
        Assert.False(verdict.Complete);
        // The total in the message counts the readable frames, not those of the session, so both
        // numbers are the same although the verdict is incomplete.
        Assert.Contains($"played {playable} of {playable} frames", verdict.Message);
        Assert.Contains("damaged at byte", verdict.Message);
    }

    /// <summary>Where each block of a kind starts in a recording.</summary>
    private static List<int> BlocksOf(byte[] bytes, byte kind)
    {
        var found = new List<int>();
        // The blocks begin two bytes after the magic. Each takes nine bytes besides its payload,
        // and the payload's length is the integer just after the kind byte: a block at 50 with a
        // length of 100 is followed by one at 159. The walk trusts these lengths, so it suits
        // undamaged files.
        for (int at = ReplayFile.Magic.Length + 2; at < bytes.Length; at += 9 + BitConverter.ToInt32(bytes, at + 1))
            if (bytes[at] == kind) found.Add(at);
        return found;
    }

    /// <summary>
    /// The empty array checks that the reader copes with a file too short for a magic; the twelve
    /// bytes check one whose start is wrong.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "not a replay")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, "not a replay")]
    public void Something_that_is_no_recording_is_reported_not_played(byte[] bytes, string said)
    {
        var replay = ReplayFile.Read(bytes);
        Assert.Contains(said, replay.Problem);
        Assert.Empty(replay.Frames);
    }

    [Fact]
    public void A_recording_stops_at_its_size_limit_and_says_so()
    {
        var (_, _, frames) = RecordSession(maxBytes: 1_000);
        var bytes = File.ReadAllBytes(_recording);
        Assert.True(BlocksOf(bytes, ReplayFile.FramesBlock).Count > 0);
        int header = BlocksOf(bytes, ReplayFile.HeaderBlock).Single();
        // The header block ends at its start plus nine plus its payload length. With a file of
        // 1,500 bytes and a header at 10 holding 600, that end is 619, and 1,500 - 619 - 9 leaves
        // 872 bytes of frames. The header is left out of the sum, so the limit is checked against
        // the frames alone.
        int frameBytes = bytes.Length - (header + 9 + BitConverter.ToInt32(bytes, header + 1)) - 9; // less the header and the limit block
        Assert.InRange(frameBytes, 1, 1_000);
        var replay = ReplayFile.Read(bytes);
        Assert.True(replay.StoppedAtLimit);
        Assert.Null(replay.End);
        // The session ran on after the recorder stopped, so the file must hold fewer frames than
        // the recorder counted.
        Assert.True(replay.Frames.Count < frames);
        using var player = new ReplayPlayer(replay, LocalFileSystem.Instance);
        player.PlayTo(frames);
        var verdict = player.Finish();
        Assert.Contains("size limit", verdict.Message);
    }

    [Theory]
    [InlineData("disk full")]
    [InlineData("EIO")]
    [InlineData("permission denied")]
    public void A_recording_the_disk_refuses_stops_with_one_line_and_the_session_goes_on(string error)
    {
        var disk = new FaultyFileSystem();
        ReplayRecorder? recorder = null;
        using var h = GameHarness.StartGame(new HarnessOptions
        {
            DataFolder = _data.Path,
            FileSystem = disk,
            Seed = Seed,
            BeforeStart = w => recorder = ReplayRecorder.Start(w, _recording, Seed, SampleScene.Name, "test"),
        });
        // Fills two blocks and leaves ten frames waiting in a third, so the disk fails partway
        // through a block.
        h.RunFrames(2 * ReplayRecorder.FramesPerBlock + 10);
        disk.Fail(FileOp.Write, ReplayFile.Extension, FaultyFileSystem.Error(error));
        // One more block's worth of frames is sure to complete the third block, whose write then
        // fails and stops the recorder.
        h.RunFrames(ReplayRecorder.FramesPerBlock);
        Assert.False(recorder!.IsRecording);
        h.Spawn("Soldier", Vector3.Zero, MobType.Friend);
        h.RunFrames(30); // the game goes on
        // `Finish` is called while the disk still fails, to show that ending a stopped recording
        // adds no second warning.
        recorder.Finish();
        disk.Heal();

        Assert.Single(h.Log.Warnings, w => w.Contains("stops recording"));
        var replay = ReplayFile.Read(File.ReadAllBytes(_recording));
        // The two blocks written before the fault stay readable; the frames of the third are lost.
        // As the end was not written either, the problem text says so.
        Assert.Equal(2 * ReplayRecorder.FramesPerBlock, replay.Frames.Count);
        Assert.Contains("without its end", replay.Problem);
    }

    [Fact]
    public void The_replays_folder_keeps_the_last_ten_sessions()
    {
        var start = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 14; i++)
            File.WriteAllText(ReplayLibrary.NewRecording(new DataFolder(_data.Path), start.AddMinutes(i)), "x");
        var kept = ReplayLibrary.List(new DataFolder(_data.Path));
        Assert.Equal(ReplayLibrary.Keep, kept.Count);
        // Fourteen files are stamped 10:00 to 10:13. The newest, i = 13, comes first, and keeping
        // ten leaves i = 4, stamped 10:04, as the oldest.
        Assert.EndsWith($"session-20261224-101300-000{ReplayFile.Extension}", kept[0]);
        Assert.EndsWith($"session-20261224-100400-000{ReplayFile.Extension}", kept[^1]);
    }
}
