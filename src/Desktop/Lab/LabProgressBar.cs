namespace BattleSandbox.Desktop.Lab;

/// <summary>A one-line progress bar on the error stream, redrawn only when its text changes (battles finish on many threads).</summary>
public sealed class LabProgressBar(TextWriter output, int total)
{
    private const int Cells = 40;
    private readonly object _gate = new();
    private string _last = "";
    private int _shown = -1;

    public void Report(int done)
    {
        int filled = total == 0 ? Cells : done * Cells / total;
        string line = $"\r[{new string('#', filled)}{new string('.', Cells - filled)}] {done}/{total}";
        lock (_gate)
        {
            // Threads report out of order: never draw the bar backwards.
            if (done <= _shown || line == _last) return;
            _shown = done;
            _last = line;
            output.Write(line);
            if (done == total) output.WriteLine();
            output.Flush();
        }
    }
}
