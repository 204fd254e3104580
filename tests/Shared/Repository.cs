namespace Quiz.Testing;

/// <summary>The repository the tests run from, found above the test binaries, so no test project needs copies of its files.</summary>
public static class Repository
{
    /// <summary>The folder above the test binaries that holds Quiz.slnx.</summary>
    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quiz.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root (Quiz.slnx) not found above " + AppContext.BaseDirectory);
    }
}
