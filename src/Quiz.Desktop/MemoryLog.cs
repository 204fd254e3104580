using System.Diagnostics;
using System.Globalization;

namespace Quiz.Desktop;

/// <summary>
/// Process memory at every scene load, for long runs: "N T SCENE rss=MB managed=MB gc=MB", N counting the loads from
/// 1, T the loop time in seconds; managed is the live heap and gc what the collector keeps committed. The resident set
/// is read after a full collection, so it shows what is kept.
/// </summary>
public sealed class MemoryLog : IDisposable
{
    private readonly TextWriter _out;
    private int _loads;

    private MemoryLog(TextWriter output) { _out = output; }

    public static MemoryLog? Open(string path, TextWriter stderr)
    {
        try
        {
            return new MemoryLog(new StreamWriter(path, append: false) { AutoFlush = true });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"warning: QUIZ_MEMORY_LOG '{path}' cannot be written ({ex.Message}); no memory log");
            return null;
        }
    }

    public void Write(double time, string scene)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{++_loads} {time:0.000} {scene} rss={self.WorkingSet64 / 1048576.0:0.0} managed={managed / 1048576.0:0.0} gc={committed / 1048576.0:0.0}"));
    }

    public void Dispose() => _out.Dispose();
}
