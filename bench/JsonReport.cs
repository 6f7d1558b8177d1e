/*
 * Turns finished benchmark cases into a JSON file, with the runtime, system and processor count
 * beside them, or into aligned console rows.
 */
using System.Runtime.InteropServices;
using System.Text.Json;

namespace BattleSandbox.Bench;

/// <summary>Writes a suite's cases as JSON and prints them as a table.</summary>
public static class JsonReport
{
    /// <summary>
    /// The naming policy covers properties only; dictionary keys keep their case.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static void Write(string path, string suite, IReadOnlyList<BenchCase> cases)
    {
        var report = new
        {
            suite,
            runtime = RuntimeInformation.FrameworkDescription,
            os = RuntimeInformation.OSDescription,
            processors = Environment.ProcessorCount,
            cases,
        };
        // The full path is taken first because a bare "out.json" would give an empty directory
        // name, which CreateDirectory rejects; null is left for a root path.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, JsonSerializer.Serialize(report, Options));
    }

    public static void PrintTable(IReadOnlyList<BenchCase> cases)
    {
        // These column widths must match those of the row below, or the table goes out of line.
        Console.WriteLine($"{"case",-28} {"N",7} {"ops/s",14} {"brute ops/s",14} {"ratio",8} {"B/op",7}  details");
        foreach (var c in cases)
        {
            var details = string.Join(", ", c.Details.Select(d => $"{d.Key}={d.Value:0.###}"));
            Console.WriteLine($"{c.Name,-28} {c.N,7} {c.OpsPerSecond,14:N0} {c.BruteForceOpsPerSecond,14:N0} {c.RatioToBruteForce,8:0.0} {c.AllocatedBytesPerOp,7:0.#}  {details}");
        }
    }
}
