/*
 * Collects the named figures and the failures of one check and turns them into a text report. A
 * check adds to it while it runs; the caller then asks whether it passed, reads single figures or
 * prints the whole. The methods that count or record share one lock, so several threads may feed
 * the same result.
 */
using System.Globalization;
using System.Text;

namespace Quiz.Checks;

/// <summary>What one check did (its figures, in the order they were counted) and every failure it found.</summary>
public sealed class CheckResult
{
    private readonly List<(string Name, long Value)> _figures = new();
    private readonly List<string> _failures = new();
    private readonly object _gate = new();

    public CheckResult(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<(string Name, long Value)> Figures => _figures;
    public IReadOnlyList<string> Failures => _failures;
    public bool Passed => _failures.Count == 0;

    /// <summary>Failures beyond this many are counted but not kept, so a broken build cannot flood the report.</summary>
    public const int KeptFailures = 50;

    public int FailureCount { get; private set; }

    public void Set(string figure, long value)
    {
        lock (_gate)
        {
            // Replaces a known figure where it stands, so the report keeps the order of first use.
            int i = _figures.FindIndex(f => f.Name == figure);
            if (i >= 0) _figures[i] = (figure, value);
            else _figures.Add((figure, value));
        }
    }

    /// <summary>
    /// A figure that was never counted reads as 0, because the default tuple holds 0.
    /// </summary>
    public long Get(string figure)
    {
        lock (_gate) return _figures.FirstOrDefault(f => f.Name == figure).Value;
    }

    public void Add(string figure, long delta = 1)
    {
        lock (_gate)
        {
            int i = _figures.FindIndex(f => f.Name == figure);
            if (i >= 0) _figures[i] = (figure, _figures[i].Value + delta);
            else _figures.Add((figure, delta));
        }
    }

    public void Fail(string what)
    {
        lock (_gate)
        {
            // Counted before the limit is tested: after 60 failures the count is 60, 50 texts are
            // kept, and the report ends its list with "… and 10 more".
            FailureCount++;
            if (_failures.Count < KeptFailures) _failures.Add(what);
        }
    }

    public string Format()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{Name}: ");
        sb.Append(string.Join(", ", _figures.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Name} {f.Value}"))));
        sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $", failures {FailureCount}"));
        // Line breaks inside a failure are written as \n, so each failure stays on one line.
        foreach (var f in _failures) sb.AppendLine("  FAIL " + f.Replace("\n", "\\n", StringComparison.Ordinal));
        if (FailureCount > _failures.Count) sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  … and {FailureCount - _failures.Count} more"));
        sb.AppendLine(Passed ? "PASSED" : "FAILED");
        return sb.ToString();
    }
}
