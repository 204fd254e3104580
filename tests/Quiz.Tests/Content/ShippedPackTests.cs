namespace Quiz.Tests.Content;

public class ShippedPackTests
{
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quiz.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root (Quiz.slnx) not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_committed_pack_holds_everything_this_build_asks_for()
    {
        var report = ContentChecker.Check(Path.Combine(RepoRoot(), "assets"), ConfigMain.BuildEdition, "ru");
        Assert.False(report.Failed, report.Format());
    }
}
