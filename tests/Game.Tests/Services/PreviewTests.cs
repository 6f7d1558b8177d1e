/*
 * Steps a small world by hand while MakeScreenShotsPreview photographs its Dragons one after
 * another, with a recording backend standing in for a window. The Studio helpers build that world
 * with a main camera, the subjects and the tool, and the tests then read the shots, the files and
 * the log. The last two tests run a full game instead, one for saving without a window and one for
 * the spawn panel's icons.
 */
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Engine.Rendering;
using BattleSandbox.Game.Content;
using BattleSandbox.Game.Services;
using BattleSandbox.Game.Spawn;
using BattleSandbox.Game.Tests.Harness;

namespace BattleSandbox.Game.Tests.Services;

using World = BattleSandbox.Engine.Core.World;

/// <summary>The preview-picture tool's run, and the spawn panel's use of pictures of the real models.</summary>
public sealed class PreviewTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// A new name for each test instance keeps runs from seeing each other's pictures. Nothing is
    /// created here, so Dispose checks that the folder exists before deleting it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bs-previews-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A drawing backend that notes when it was asked for a picture and which subjects were showing.</summary>
    private sealed class RecordingBackend(World world, List<SceneObject> subjects) : IRenderBackend
    {
        public readonly List<(double Time, string[] Active)> Shots = new();

        public Texture2D RenderCamera(Camera camera, int width, int height)
        {
            // ToArray takes the names now; a lazy query would be evaluated after the run, when the
            // subjects have been put away.
            Shots.Add((world.Time.Time, subjects.Where(s => s.ActiveSelf).Select(s => s.Name).ToArray()));
            var picture = new Texture2D(4, 4);
            // Red grows by 0.1 with each shot (0.1, then 0.2), so the pictures of two shots can be
            // told apart by their bytes.
            picture.Fill(new Engine.Maths.Color(Shots.Count / 10f, 0.5f, 0.2f));
            return picture;
        }
    }

    /// <summary>
    /// The shorter forms fill in the real file system and a log sink of their own, and both end in
    /// the last overload, which does the building.
    /// </summary>
    private (World World, MakeScreenShotsPreview Tool, RecordingBackend Backend) Studio(params string[] names) => Studio(LocalFileSystem.Instance, names);

    private (World World, MakeScreenShotsPreview Tool, RecordingBackend Backend) Studio(IFileSystem fs, params string[] names) => Studio(fs, new MemoryLogSink(), names);

    private (World World, MakeScreenShotsPreview Tool, RecordingBackend Backend) Studio(IFileSystem fs, MemoryLogSink logged, params string[] names)
    {
        var log = new Log();
        logged.Attach(log);
        var world = new World(new WorldOptions { DataFolder = new DataFolder(Path.Combine(_dir, "data"), fs), Log = log });
        var subjects = new List<SceneObject>();
        MakeScreenShotsPreview? tool = null;
        world.Scenes.Register("S", w =>
        {
            var cam = w.CreateObject("Main Camera");
            cam.Tag = Tags.MainCamera;
            cam.AddComponent<Camera>();
            foreach (var name in names) subjects.Add(w.CreateObject(name));
            tool = w.CreateObject("Screenshots").AddComponent<MakeScreenShotsPreview>();
            // Several levels that do not exist yet, so the tool has to create the whole path
            // before its first picture.
            tool._Folder = Path.Combine(_dir, "not", "there", "yet");
            tool.Dragons.AddRange(subjects);
        });
        // The list is still empty at this point. The scene callback adds to this same list during
        // Load, which is how the backend comes to see the subjects.
        var backend = new RecordingBackend(world, subjects);
        world.Cameras.Backend = backend;
        // Load runs the callback before it returns, so the tool is set by the time it is handed
        // back below.
        world.Scenes.Load("S");
        return (world, tool!, backend);
    }

    [Fact]
    public void Three_subjects_are_photographed_at_2_1_2_6_and_3_1_s_each_alone_and_all_put_away_by_3_5_s()
    {
        // The run goes just past 3.5 s. Ticks come every 0.5 s from 2.0 s and each picture follows
        // its tick by 0.1 s, giving 2.1, 2.6 and 3.1; the tick at 3.5 finds no subject left and
        // ends the run.
        var (world, tool, backend) = Studio("A", "B", "C");
        while (world.Time.Time < 3.55) world.Step(Dt);

        Assert.Equal(3, backend.Shots.Count);
        double[] times = { 2.1, 2.6, 3.1 };
        string[] names = { "A", "B", "C" };
        for (int i = 0; i < 3; i++)
        {
            // Time moves in steps of 1/60 s, about 0.017, so a picture can land up to one step off
            // its time; 0.02 allows for that.
            Assert.InRange(backend.Shots[i].Time, times[i] - 0.02, times[i] + 0.02);
            Assert.Equal(new[] { names[i] }, backend.Shots[i].Active);
            Assert.True(File.Exists(Path.Combine(tool._Folder, $"preview_{names[i]}.png")));
        }
        Assert.True(tool.IsFinished);
        Assert.False(tool.IsInvoking(nameof(MakeScreenShotsPreview.StartScreenshots)));
        Assert.All(tool.Dragons, d => Assert.False(d.ActiveSelf));
        Assert.Equal(3, tool.Written);
        // Another second, twice the tick interval, must bring no further shot, so the repeating
        // call has really stopped.
        world.Step(1f);
        Assert.Equal(3, backend.Shots.Count);
    }

    [Fact]
    public void An_empty_list_stops_at_the_first_tick_and_writes_nothing()
    {
        var (world, tool, backend) = Studio();
        while (world.Time.Time < 1.99) world.Step(Dt);
        // Checked on both sides of the first tick at 2 s: the empty list is not noticed before it,
        // and the run ends with it.
        Assert.False(tool.IsFinished);
        while (world.Time.Time < 2.05) world.Step(Dt);
        Assert.True(tool.IsFinished);
        Assert.False(tool.IsInvoking(nameof(MakeScreenShotsPreview.StartScreenshots)));
        Assert.Empty(backend.Shots);
        // The folder is not made either, so a run without subjects leaves nothing on disk.
        Assert.False(Directory.Exists(tool._Folder));
    }

    [Fact]
    public void Two_subjects_of_one_name_write_one_file_and_the_later_picture_wins()
    {
        // The file name is built from the subject's name, so both pictures go to preview_Same.png
        // and the second replaces the first.
        var (world, tool, backend) = Studio("Same", "Same");
        while (!tool.IsFinished) world.Step(Dt);
        Assert.Equal(2, backend.Shots.Count);
        var file = Assert.Single(Directory.GetFiles(tool._Folder));
        Assert.Equal("preview_Same.png", Path.GetFileName(file));
        // Rebuilds the second shot's picture, whose red is 2 / 10 = 0.2. The same size and fill
        // pass through the same encoder, so the bytes can be compared directly.
        var second = new Texture2D(4, 4);
        second.Fill(new Engine.Maths.Color(0.2f, 0.5f, 0.2f));
        Assert.Equal(second.EncodeToPng(), File.ReadAllBytes(file));
    }

    [Theory]
    [MemberData(nameof(FaultyFileSystem.WholeFileWriteFaults), MemberType = typeof(FaultyFileSystem))]
    public void A_picture_that_cannot_be_written_is_one_warning_naming_it_the_older_one_stays_whole_and_the_others_are_written(FileOp op, string error)
    {
        var fs = new FaultyFileSystem();
        var logged = new MemoryLogSink();
        var (world, tool, _) = Studio(fs, logged, "A", "B");
        var older = Path.Combine(tool._Folder, "preview_B.png");
        Directory.CreateDirectory(tool._Folder);
        // Three bytes that no encoded picture would equal, so any overwriting or partial write of
        // the older file shows.
        File.WriteAllBytes(older, [1, 2, 3]);
        // The fault is tied to preview_B, so the picture of A goes through and shows that one
        // failure does not stop the run.
        fs.Fail(op, "preview_B", FaultyFileSystem.Error(error));
        while (!tool.IsFinished) world.Step(Dt);

        Assert.Equal(1, tool.Written);
        Assert.True(File.Exists(Path.Combine(tool._Folder, "preview_A.png")));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(older));
        // Exactly the two pictures: a failed write must not leave a temporary file beside them.
        Assert.Equal(2, Directory.GetFiles(tool._Folder).Length);
        var warning = Assert.Single(logged.Warnings);
        Assert.Contains(older, warning);
        // The warning must carry the cause's own message as well as the path, so the log tells why
        // the picture is missing.
        Assert.Contains(FaultyFileSystem.Error(error)().Message, warning);
    }

    [Fact]
    public void Without_a_window_no_picture_is_written_and_the_log_says_so_once()
    {
        using var h = GameHarness.StartGame();
        var file = Path.Combine(_dir, "x.png");
        Assert.Null(MakeScreenShotsPreview.SaveScreenshotToFile(h.World, file));
        // The second call is refused like the first, but must not add a second warning.
        Assert.Null(MakeScreenShotsPreview.SaveScreenshotToFile(h.World, file));
        Assert.False(File.Exists(file));
        Assert.Single(h.Log.Warnings, w => w.Contains("Preview pictures need a window"));
    }

    [Fact]
    public void The_spawn_panel_shows_an_entrys_picture_of_its_model_when_there_is_one()
    {
        // Starts in the lobby so that the icon can be changed before the game scene builds its
        // spawn buttons.
        using var h = GameHarness.StartGame(new HarnessOptions { StartScene = LobbyScene.Name });
        var soldier = h.Catalogue.Get<SpawnItemSO>("Soldier");
        var pistol = h.Catalogue.Get<SpawnItemSO>("Pistol");
        var painted = soldier.ItemIcon!.Sprite;
        var picture = Sprite.Create(new Texture2D(8, 8), name: "preview_Soldier");
        // The with expression copies the icon and changes only Preview, so the painted Sprite
        // stays available beside the picture.
        soldier.ItemIcon = soldier.ItemIcon with { Preview = picture };
        h.Press("PlayButton");
        h.RunFrames(2);

        // Inactive objects are included so that buttons on a closed panel are found too.
        var buttons = h.World.FindObjectsOfType<SpawnButton>(includeInactive: true);
        Assert.Same(picture, buttons.OfType<SpawnItemButton>().Single(b => b.SpawnItemSO == soldier).ImageIcon!.Sprite);
        // Entries without a picture keep the painted icon; the places on the ground keep theirs too.
        Assert.Same(pistol.ItemIcon!.Sprite, buttons.OfType<SpawnGunButton>().First(b => b.SpawnItemSO == pistol).ImageIcon!.Sprite);
        // Without this, the comparison below would also pass with null on both sides.
        Assert.NotNull(painted);
        Assert.Same(painted, soldier.ItemIcon.Sprite);
    }
}
