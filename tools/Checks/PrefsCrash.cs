using System.Diagnostics;
using System.Globalization;
using Engine2D;

namespace Quiz.Checks;

/// <summary>
/// Kills child processes while they save the preferences, at random moments, and checks after every kill that
/// the file reads without a complaint and holds one whole generation: the last one the child reported saved,
/// or the one it was saving.
/// </summary>
public static class PrefsCrash
{
    /// <summary>A value large enough that a save takes a while, so that kills often land inside one.</summary>
    private const int FillerLength = 256 * 1024;

    public sealed record Options(int Kills, int Seed, string Folder, int Lanes = 4, int MaxDelayMs = 25);

    /// <summary>How to start this program as a child: the host and the arguments before the check's own.</summary>
    public static (string FileName, string[] Prefix) SelfCommand()
    {
        string dll = typeof(PrefsCrash).Assembly.Location;
        // Started through its own launcher (dotnet run, or the built program): start the children the same way.
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == Path.GetFileNameWithoutExtension(dll))
            return (self, []);
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
            : Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? p
            : "dotnet";
        return (host, [dll]);
    }

    public static CheckResult Run(Options o)
    {
        var result = new CheckResult("preferences crash test");
        Directory.CreateDirectory(o.Folder);
        int lanes = Math.Max(1, Math.Min(o.Lanes, o.Kills));
        var threads = new List<Thread>();
        int next = 0;
        for (int lane = 0; lane < lanes; lane++)
        {
            int me = lane;
            var t = new Thread(() =>
            {
                var random = new Random(o.Seed * 7919 + me);
                string file = Path.Combine(o.Folder, $"lane{me}", "prefs.json");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                while (Interlocked.Increment(ref next) <= o.Kills) KillOnce(file, random, o, result);
            }) { IsBackground = true };
            threads.Add(t);
            t.Start();
        }
        foreach (var t in threads) t.Join();
        return result;
    }

    private static void KillOnce(string file, Random random, Options o, CheckResult result)
    {
        var (host, prefix) = SelfCommand();
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("prefs-child");
        psi.ArgumentList.Add(file);
        using var child = Process.Start(psi)!;
        var lines = new List<string>();
        var firstSave = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("saved ", StringComparison.Ordinal)) firstSave.Set();
        };
        var stderr = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        if (!firstSave.Wait(TimeSpan.FromSeconds(30)))
        {
            try { child.Kill(); } catch (InvalidOperationException) { }
            child.WaitForExit();
            result.Fail($"{file}: the child never saved; stderr: {stderr}");
            return;
        }
        Thread.Sleep(random.Next(0, o.MaxDelayMs + 1));
        try { child.Kill(); }
        catch (InvalidOperationException) { }
        child.WaitForExit();
        result.Add("kills");

        string[] seen;
        lock (lines) seen = lines.ToArray();
        // The last generation the child finished, and whether it had begun the next one when it died.
        long saved = seen.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => long.Parse(l[6..], CultureInfo.InvariantCulture)).DefaultIfEmpty(-1).Max();
        bool midSave = seen.Length > 0 && seen[^1].StartsWith("begin ", StringComparison.Ordinal);
        if (midSave) result.Add("kills during a save");
        if (seen.Any(l => l.StartsWith("error ", StringComparison.Ordinal)))
            result.Fail($"{file}: the child reported {string.Join(" | ", seen.Where(l => l.StartsWith("error ", StringComparison.Ordinal)))}");

        Verify(file, saved, result);
    }

    /// <summary>Reads the file as the game would and checks that it holds one whole generation, at least <paramref name="saved"/>.</summary>
    internal static void Verify(string file, long saved, CheckResult result)
    {
        var log = new Log { ToStderr = false, Capture = true };
        var prefs = new Preferences(file, log);
        result.Add("files read");
        if (log.Lines.Count > 0)
        {
            result.Fail($"{file} after a kill: {string.Join(" | ", log.Lines.Select(l => l.Text))}");
            return;
        }
        int gen = prefs.GetInt("gen");
        // A kill after the rename but before the report leaves the next generation: that is the new value, also fine.
        if (gen < saved || gen > saved + 1)
        {
            result.Fail($"{file}: generation {gen} read, but {saved} was the last saved");
            return;
        }
        foreach (var k in Keys)
            if (prefs.GetInt(k) != gen) { result.Fail($"{file}: \"{k}\" is {prefs.GetInt(k)} in generation {gen}: a mix of two saves"); return; }
        string text = prefs.GetString("text");
        if (text != Text(gen)) result.Fail($"{file}: \"text\" of generation {gen} is {text.Length} characters, not the generation's own");
    }

    private static readonly string[] Keys = ["isPlayMusic", "isManualMode", "isTextMode", "EventsUntilPrompt", "UsesUntilPrompt"];

    private static string Text(long gen) => "g" + gen.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + gen % 26), FillerLength);

    /// <summary>The child: reads the file, then saves one generation after another until it is killed.</summary>
    public static int Child(string file)
    {
        var log = new Log { ToStderr = false, Capture = true };
        var prefs = new Preferences(file, log);
        var stdout = Console.Out;
        foreach (var l in log.Lines) stdout.WriteLine("error " + l.Text);
        long gen = Math.Max(0, prefs.GetInt("gen", 0));
        while (true)
        {
            gen++;
            prefs.SetInt("gen", (int)gen);
            foreach (var k in Keys) prefs.SetInt(k, (int)gen);
            prefs.SetString("text", Text(gen));
            stdout.WriteLine("begin " + gen.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
            if (!prefs.Save()) stdout.WriteLine("error save failed: " + string.Join(" | ", log.Lines.Select(l => l.Text)));
            stdout.WriteLine("saved " + gen.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
    }
}
