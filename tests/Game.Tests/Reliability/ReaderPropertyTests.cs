/*
 * Property tests, run with CsCheck, for the world file, preferences and input script readers.
 * Generators mix pure noise, good texts with a few random edits, and for the two file readers the
 * untouched text, so that both early and late failure paths are reached. Sample calls each test
 * body many times, on several threads, and an exception that leaves the body fails the property.
 * For that reason every file sample has its own temporary folder and the counters use Interlocked.
 * The counts are only printed, to show how the inputs were spread over the outcomes.
 */
using System.Text;
using BattleSandbox.Desktop.Input;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Logging;
using BattleSandbox.Engine.Storage;
using BattleSandbox.Game.Core;
using BattleSandbox.Game.Save;
using BattleSandbox.Game.Tests.Harness;
using CsCheck;
using Xunit.Abstractions;

namespace BattleSandbox.Game.Tests.Reliability;

/// <summary>
/// The readers of everything the game reads from outside, over random and mutated inputs: none
/// ever throws anything unplanned, and a file they cannot use is never lost.
/// </summary>
public sealed class ReaderPropertyTests
{
    private const int Iterations = 2000;
    private readonly ITestOutputHelper _output;

    public ReaderPropertyTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Valid starting text for the mutations. It must stay readable as it stands, or the edits
    /// would only ever exercise the refusal of a broken file.
    /// </summary>
    private const string GoodWorld = """
        {
          "SavedObjects": [
            { "ItemName": "Soldier", "Position": { "x": -41.5, "y": 0, "z": 12 }, "MobType": 1 },
            { "ItemName": "Hut", "Position": { "x": 3, "y": 0.5, "z": -7 }, "MobType": 0 },
            { "ItemName": "Zombie", "Position": { "x": 10, "y": 0, "z": 10 }, "MobType": 5 }
          ]
        }
        """;

    private const string GoodPrefs = """
        {
          "MusicSettings": { "Type": "string", "Value": "abc" },
          "Sens": { "Type": "int", "Value": "7" },
          "Volume": { "Type": "float", "Value": "0.25" }
        }
        """;

    private const string GoodScript = "# a drag\n1 down 100 200\n2 move 120 210\n3 up\n4 wheel -2\n5 key Escape\n";

    /// <summary>
    /// Gen.Int includes both bounds, hence the minus one. At least one value is needed.
    /// </summary>
    private static Gen<T> Pick<T>(params T[] values) => Gen.Int[0, values.Length - 1].Select(i => values[i]);

    /// <summary>
    /// OneOf chooses evenly among its four sources, so JSON punctuation turns up far more often
    /// than in plain random text and edits tend to hit the structure. Static fields are initialised
    /// in textual order, so this has to stay above the generators that use it.
    /// </summary>
    private static readonly Gen<char> JsonChar = Gen.OneOf(Gen.Char['!', '~'], Gen.Const(' '), Gen.Const('\n'),
        Pick('{', '}', '[', ']', '"', ':', ',', '-', 'e', '.', 'é', '\u0000'));

    /// <summary>A text with a few characters replaced, dropped or added at random places.</summary>
    private static Gen<string> Mutated(string text, Gen<char> chars) =>
        Gen.Select(Gen.Int[0, 2], Gen.Int[0, text.Length - 1], chars, Gen.Int[1, 8]).Array[1, 6].Select(edits =>
        {
            // The edits apply one after another to the same builder, while their positions were
            // drawn for the original length.
            var sb = new StringBuilder(text);
            foreach (var (kind, at, c, len) in edits)
            {
                // Brings the position back into a text that earlier edits have shortened. If 10
                // characters were cut to 2, position 9 becomes 1; for an empty text it is 0.
                int i = Math.Min(at, Math.Max(0, sb.Length - 1));
                switch (kind)
                {
                    // Replacing and removing need at least one character. On an emptied text the
                    // guards fail and the edit becomes an insertion at 0, which is valid there.
                    case 0 when sb.Length > 0: sb[i] = c; break;
                    case 1 when sb.Length > 0: sb.Remove(i, Math.Min(len, sb.Length - i)); break;
                    default: sb.Insert(i, new string(c, len)); break;
                }
            }
            return sb.ToString();
        });

    /// <summary>
    /// Each source stops the reader at a different stage: bytes that are no cipher text, good
    /// cipher around bad JSON, and cipher text that is itself damaged. The last is healthy and
    /// should load whole.
    /// </summary>
    private static readonly Gen<byte[]> WorldFiles = Gen.OneOf(
        Gen.Byte.Array[0, 300],                                                              // noise
        Mutated(GoodWorld, JsonChar).Select(t => Encoding.ASCII.GetBytes(EncryptionManager.Encrypt(t))), // damaged JSON, good cipher
        Mutated(EncryptionManager.Encrypt(GoodWorld), Gen.Char['+', 'z']).Select(Encoding.ASCII.GetBytes), // damaged cipher text
        Gen.Const(Encoding.ASCII.GetBytes(EncryptionManager.Encrypt(GoodWorld))));

    [Fact]
    public void The_world_file_reader_never_throws_and_never_loses_the_file()
    {
        int loaded = 0, partly = 0, setAside = 0;
        WorldFiles.Sample(bytes =>
        {
            using var folder = new TempDataFolder();
            var path = folder.File(GameManager.WorldFileName);
            File.WriteAllBytes(path, bytes);
            // A bare world with a single SaveManager is enough for the reader and far cheaper than
            // a full game start, which matters over 2000 samples.
            var world = new Engine.Core.World(new WorldOptions { DataFolder = new DataFolder(folder.Path) });
            var save = world.CreateObject("Save").AddComponent<SaveManager>();

            var data = save.LoadWorld(GameManager.WorldFileName);

            // The bytes are still somewhere in the folder: in place, or kept aside.
            bool kept = Directory.GetFiles(folder.Path).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
            // Compares content and not names, so the reader may leave, move or copy the file, but
            // not alter the last set of these bytes.
            if (!kept) throw new Exception("the file is lost");
            // Null means that no world could be used. Data together with a damaged copy means that
            // some records were skipped.
            if (data is null) Interlocked.Increment(ref setAside);
            else if (File.Exists(path + SaveManager.DamagedSuffix)) Interlocked.Increment(ref partly);
            else Interlocked.Increment(ref loaded);
        }, iter: Iterations);
        _output.WriteLine($"{Iterations} world files: {loaded} loaded whole, {partly} loaded in part, {setAside} set aside.");
    }

    private static readonly Gen<string> PrefsFiles = Gen.OneOf(
        Gen.String[JsonChar, 0, 120],
        Mutated(GoodPrefs, JsonChar),
        Gen.Const(GoodPrefs));

    [Fact]
    public void The_preferences_reader_never_throws_and_never_loses_the_file()
    {
        int clean = 0, damaged = 0;
        PrefsFiles.Sample(text =>
        {
            using var folder = new TempDataFolder();
            var path = folder.File(PreferencesStore.FileName);
            File.WriteAllText(path, text);
            // Read back from disk so that the later comparison is between bytes as encoded, not
            // between strings.
            var bytes = File.ReadAllBytes(path);

            var store = new PreferencesStore(new DataFolder(folder.Path), new Log());
            // The reads come before the change, so a value of the wrong kind is met while the
            // original file is still in place. The fallbacks do not matter here, only that nothing
            // throws.
            store.GetInt("Sens", 10);
            store.GetFloat("Volume", 1f);
            store.GetString("MusicSettings");
            store.SetInt("Sens", 8);
            if (!store.Save()) throw new Exception("a healthy disk refused the save");

            // Whatever was read, the original bytes survive the save (in a kept copy if they were not clean).
            bool kept = Directory.GetFiles(folder.Path).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));
            bool rewritten = File.ReadAllText(path).Contains("\"8\"");
            if (!rewritten) throw new Exception("the new value was not written");
            // A clean file may be replaced without a copy. With GoodPrefs, Sens goes from 7 to 8,
            // the old bytes vanish and no warning was due, so that passes.
            if (!kept && !WasClean(text)) throw new Exception("a damaged file was written over without a copy");
            if (Directory.GetFiles(folder.Path, "*" + PreferencesStore.DamagedInfix + "*").Length > 0) Interlocked.Increment(ref damaged);
            else Interlocked.Increment(ref clean);
        }, iter: Iterations);
        _output.WriteLine($"{Iterations} preference files: {clean} read cleanly, {damaged} kept aside.");
    }

    // A file every value of which read back as it stood: writing over it loses nothing.
    private static bool WasClean(string text)
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(folder.File(PreferencesStore.FileName), text);
        var log = new Log();
        var sink = new MemoryLogSink();
        // Attached before the store is created, so warnings from its construction are caught too.
        sink.Attach(log);
        var store = new PreferencesStore(new DataFolder(folder.Path), log);
        store.GetInt("Sens", 10);
        store.GetFloat("Volume", 1f);
        return !sink.Warnings.Any();
    }

    /// <summary>
    /// Mostly lines of the right form with doubtful parts: frames from -2, an unknown or empty
    /// action, and up to three arguments. Invariant culture keeps the decimal point whatever the
    /// machine's locale. The noise runs from tab to tilde, which includes line breaks, so one entry
    /// may become several lines.
    /// </summary>
    private static readonly Gen<string> ScriptLine = Gen.OneOf(
        Gen.Select(Gen.Int[-2, 40], Pick("down", "move", "up", "wheel", "key", "jump", ""),
            Gen.OneOf(Gen.Float.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                Pick("NaN", "Infinity", "-1e39", "Escape", "F1", "999999", "Minus", "12")).Array[0, 3])
            .Select((f, a, rest) => $"{f} {a} {string.Join(' ', rest)}"),
        Gen.String[Gen.Char['\t', '~'], 0, 30]);

    private static readonly Gen<string> Scripts = Gen.OneOf(
        ScriptLine.Array[0, 12].Select(lines => string.Join('\n', lines)),
        Mutated(GoodScript, Gen.Char[' ', '~']));

    [Fact]
    public void The_input_script_reader_accepts_or_refuses_with_a_reason_and_what_it_accepts_plays()
    {
        int accepted = 0, refused = 0;
        Scripts.Sample(text =>
        {
            InputScript script;
            try
            {
                script = InputScript.Parse(text);
            }
            catch (FormatException)
            {
                Interlocked.Increment(ref refused);
                return;
            }
            Interlocked.Increment(ref accepted);
            var world = new Engine.Core.World(new WorldOptions());
            // Plays one frame past the last scripted one, but at most 60, since an edit can turn a
            // frame number into a huge one. A last frame of 5 plays 1 to 6, and 5000 plays 1 to
            // 60.
            for (int frame = 1; frame <= Math.Min(script.LastFrame + 1, 60); frame++)
            {
                // Input is fed before the step so that the same frame's update works on it; an
                // accepted script must not make either call throw.
                script.Feed(world, frame);
                world.Step(1f / 60f);
            }
        }, iter: Iterations);
        _output.WriteLine($"{Iterations} scripts: {accepted} accepted and played, {refused} refused.");
    }
}
